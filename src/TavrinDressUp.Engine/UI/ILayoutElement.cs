namespace TavrinDressUp.Engine.UI;

/// <summary>Something that knows how big it would like to be, in canvas units.</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }

    float PreferredHeight { get; }

    /// <summary>Higher priorities answer first when an object has several elements.</summary>
    int LayoutPriority => 0;
}

/// <summary>Something that sizes its own rectangle or its children's, once per layout pass.</summary>
public interface ILayoutController
{
    /// <summary>Controllers of one object run in this order: size fitters first (0), then groups (1).</summary>
    int LayoutOrder { get; }

    void ApplyLayout();
}
