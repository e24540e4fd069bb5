using System.Text;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// The text of a field being edited and the caret in it. The caret never sits between the two
/// halves of a surrogate pair (an emoji, a rare Han character), and a pair is inserted or removed
/// as one, so the limit never cuts one in half. The limit counts UTF-16 units; 0 means none.
/// </summary>
internal sealed class TextEditBuffer
{
    private string text = string.Empty;
    private int caret;
    private int limit;

    public string Text => text;

    public int Caret
    {
        get => caret;
        set => caret = Snap(text, Math.Clamp(value, 0, text.Length));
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

    /// <summary>Inserts what fits at the caret, leaving out control characters and broken pairs.</summary>
    public bool Insert(string value)
    {
        var accepted = new StringBuilder();
        int room = limit > 0 ? limit - text.Length : int.MaxValue;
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
        text = text.Insert(caret, accepted.ToString());
        caret += accepted.Length;
        return true;
    }

    public bool Backspace()
    {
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
        if (caret == text.Length)
        {
            return false;
        }
        text = text.Remove(caret, Next(caret) - caret);
        return true;
    }

    public void MoveLeft() => caret = caret == 0 ? 0 : Previous(caret);

    public void MoveRight() => caret = caret == text.Length ? caret : Next(caret);

    public void MoveHome() => caret = 0;

    public void MoveEnd() => caret = text.Length;

    /// <summary>Whether an index is a place the caret may stand (not inside a pair).</summary>
    public static bool IsBoundary(string s, int index) => Snap(s, index) == index;

    private int Previous(int index) => Snap(text, index - 1);

    private int Next(int index) => IsPairAt(text, index) ? index + 2 : index + 1;

    private static int Snap(string s, int index) => index > 0 && IsPairAt(s, index - 1) ? index - 1 : index;

    private static bool IsPairAt(string s, int index) =>
        index >= 0 && index + 1 < s.Length && char.IsHighSurrogate(s[index]) && char.IsLowSurrogate(s[index + 1]);
}
