using System.Text;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// The text of a field being edited, the caret in it and a selection that runs from an anchor to
/// the caret. The caret never sits between the two halves of a surrogate pair (an emoji, a rare
/// Han character), and a pair is inserted or removed as one, so the limit never cuts one in half.
/// Typing or deleting with a selection replaces or removes what is selected, as desktop fields
/// do. The limit counts UTF-16 units; 0 means none.
/// </summary>
internal sealed class TextEditBuffer
{
    private string text = string.Empty;
    private int caret;
    private int limit;
    private int anchor = -1;

    public string Text => text;

    /// <summary>Setting the caret drops the selection.</summary>
    public int Caret
    {
        get => caret;
        set
        {
            caret = Snap(text, Math.Clamp(value, 0, text.Length));
            anchor = -1;
        }
    }

    public bool HasSelection => anchor >= 0 && anchor != caret;

    public int SelectionStart => HasSelection ? Math.Min(anchor, caret) : caret;

    public int SelectionEnd => HasSelection ? Math.Max(anchor, caret) : caret;

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
    }

    public int Limit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            Replace(text);
        }
    }

    /// <summary>Replaces the whole text, cut to the limit; the caret stays where it was if it can.</summary>
    public bool Replace(string value)
    {
        string fitted = limit > 0 && value.Length > limit ? value[..Snap(value, limit)] : value;
        bool isChanged = fitted != text;
        text = fitted;
        Caret = caret;
        return isChanged;
    }

    /// <summary>Removes the selected text, the caret where it began; false when nothing is selected.</summary>
    private bool DeleteSelection()
    {
        if (!HasSelection)
        {
            anchor = -1;
            return false;
        }
        int start = SelectionStart;
        text = text.Remove(start, SelectionEnd - start);
        caret = start;
        anchor = -1;
        return true;
    }

    /// <summary>Inserts what fits at the caret, leaving out control characters and broken pairs.</summary>
    public bool Insert(string value)
    {
        // What is typed takes the selection's place; the selection's room counts for the limit.
        int selected = HasSelection ? SelectionEnd - SelectionStart : 0;
        var accepted = new StringBuilder();
        int room = limit > 0 ? limit - text.Length + selected : int.MaxValue;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            int unit = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]) ? 2 : 1;
            bool isPrintable = unit == 2 || !(char.IsControl(c) || char.IsSurrogate(c));
            if (isPrintable)
            {
                if (unit > room)
                {
                    break;
                }
                accepted.Append(value, i, unit);
                room -= unit;
            }
            i += unit - 1;
        }
        if (accepted.Length == 0)
        {
            return false;
        }
        DeleteSelection();
        text = text.Insert(caret, accepted.ToString());
        caret += accepted.Length;
        return true;
    }

    public bool Backspace()
    {
        if (DeleteSelection())
        {
            return true;
        }
        if (caret == 0)
        {
            return false;
        }
        int from = Previous(caret);
        text = text.Remove(from, caret - from);
        caret = from;
        return true;
    }

    public bool Delete()
    {
        if (DeleteSelection())
        {
            return true;
        }
        if (caret == text.Length)
        {
            return false;
        }
        text = text.Remove(caret, Next(caret) - caret);
        return true;
    }

    /// <summary>Moves the caret one character; with <paramref name="isExtending"/> (Shift held) the selection follows it, otherwise a selection collapses to its side.</summary>
    public void MoveLeft(bool isExtending = false) =>
        MoveTo(!isExtending && HasSelection ? SelectionStart : caret == 0 ? 0 : Previous(caret), isExtending);

    public void MoveRight(bool isExtending = false) =>
        MoveTo(!isExtending && HasSelection ? SelectionEnd : caret == text.Length ? caret : Next(caret), isExtending);

    public void MoveHome(bool isExtending = false) => MoveTo(0, isExtending);

    public void MoveEnd(bool isExtending = false) => MoveTo(text.Length, isExtending);

    private void MoveTo(int index, bool isExtending)
    {
        if (isExtending && anchor < 0)
        {
            anchor = caret;
        }
        else if (!isExtending)
        {
            anchor = -1;
        }
        caret = index;
    }

    /// <summary>Whether an index is a place the caret may stand (not inside a pair).</summary>
    public static bool IsBoundary(string s, int index) => Snap(s, index) == index;

    private int Previous(int index) => Snap(text, index - 1);

    private int Next(int index) => IsPairAt(text, index) ? index + 2 : index + 1;

    private static int Snap(string s, int index) => index > 0 && IsPairAt(s, index - 1) ? index - 1 : index;

    private static bool IsPairAt(string s, int index) =>
        index >= 0 && index + 1 < s.Length && char.IsHighSurrogate(s[index]) && char.IsLowSurrogate(s[index + 1]);
}
