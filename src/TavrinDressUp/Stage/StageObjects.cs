namespace TavrinDressUp.Stage;

/// <summary>The stage as the main scene builds it: the cat, the background behind it and the trash bin.</summary>
public sealed record StageObjects(Cat Cat, Bg Bg, Trash Trash);
