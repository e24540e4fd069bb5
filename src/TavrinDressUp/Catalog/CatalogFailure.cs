namespace TavrinDressUp.Catalog;

/// <summary>Why the start's database preparation failed, so that the start screen can tell the player what to set right.</summary>
public enum CatalogFailure
{
    /// <summary>The preparation has not failed.</summary>
    None = 0,

    /// <summary>The writable copy is there but is no usable catalog; it was left as it was.</summary>
    CopyUnusable = 1,

    /// <summary>There is no writable copy and none could be made (the shipped file missing, a full disk).</summary>
    CopyNotMade = 2,

    /// <summary>The data folder cannot be written, or cannot be made.</summary>
    FolderReadOnly = 3,
}
