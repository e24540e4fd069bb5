namespace TavrinDressUp.Engine.Text;

/// <summary>The direction classes of the Unicode bidirectional algorithm that a line's order is worked out from.</summary>
public enum BidiClass
{
    /// <summary>Left to right: Latin, Cyrillic, Hangul, kana, Chinese characters…</summary>
    L,

    /// <summary>Right to left: Hebrew.</summary>
    R,

    /// <summary>Right to left, Arabic letters (numbers after them are Arabic numbers).</summary>
    AL,

    /// <summary>European digits.</summary>
    EN,

    /// <summary>Plus and minus between numbers.</summary>
    ES,

    /// <summary>Number terminators: #, $, %, degrees, currency signs.</summary>
    ET,

    /// <summary>Arabic-Indic digits.</summary>
    AN,

    /// <summary>Separators inside numbers: comma, full stop, colon, slash.</summary>
    CS,

    /// <summary>Combining marks, which take the class of the character they sit on.</summary>
    NSM,

    /// <summary>Format characters the order ignores (joiners, embeddings).</summary>
    BN,

    /// <summary>Paragraph separators.</summary>
    B,

    /// <summary>Tabs.</summary>
    S,

    /// <summary>Spaces.</summary>
    WS,

    /// <summary>Other neutrals: punctuation, symbols, emoji.</summary>
    ON,
}
