using System.Globalization;
using System.Reflection;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Engine.Tweening;

/// <summary>
/// The table face, in the style of the classic key/value tween calls our popups were written
/// against: <c>TweenTable.ScaleFrom(panel, new Dictionary&lt;string, object&gt; { ["x"] = 0, ["y"] = 0,
/// ["time"] = 0.3f, ["easeType"] = "easeOutBack" })</c>. Keys are matched without regard to case:
/// <list type="bullet">
/// <item>"x", "y", "z": the axes given (a missing axis keeps the object's current value);
/// "scale" / "position" may give all three as a <see cref="Vector3"/> first;</item>
/// <item>"time": seconds (1 if missing); "delay": seconds before it starts;</item>
/// <item>"easeType": a curve name such as "linear", "easeOutBack", "easeInOutQuad" (or an
/// <see cref="Ease"/>); missing means the library default;</item>
/// <item>"isLocal": moves use the local position instead of the world position;</item>
/// <item>"oncomplete": an <see cref="Action"/>, or the name of a parameterless method (public or
/// not) called on the first behaviour of the object that has one; "oncompletetarget" names
/// another object to look on.</item>
/// </list>
/// Every call returns the tween, with the scene object as its target.
/// </summary>
public static class TweenTable
{
    private static readonly Dictionary<string, Ease> easeNames = BuildEaseNames();

    /// <summary>Sets the scale at once to the given one and animates back to the scale the object had.</summary>
    public static Tween ScaleFrom(GameObject target, IDictionary<string, object> args)
    {
        (Dictionary<string, object> table, float time, Func<Tween, Tween> setUp) = Read(target, args);
        Vector3 own = target.LocalScale;
        target.LocalScale = Axes(table, "scale", own);
        return setUp(target.TweenScale(own, time));
    }

    public static Tween ScaleTo(GameObject target, IDictionary<string, object> args)
    {
        (Dictionary<string, object> table, float time, Func<Tween, Tween> setUp) = Read(target, args);
        return setUp(target.TweenScale(Axes(table, "scale", target.LocalScale), time));
    }

    public static Tween MoveTo(GameObject target, IDictionary<string, object> args)
    {
        (Dictionary<string, object> table, float time, Func<Tween, Tween> setUp) = Read(target, args);
        if (IsLocal(table))
        {
            return setUp(target.TweenLocalMove(Axes(table, "position", target.LocalPosition), time));
        }
        return setUp(target.TweenMove(Axes(table, "position", target.Position), time));
    }

    /// <summary>Puts the object at once at the given position and animates back to where it was.</summary>
    public static Tween MoveFrom(GameObject target, IDictionary<string, object> args)
    {
        (Dictionary<string, object> table, float time, Func<Tween, Tween> setUp) = Read(target, args);
        if (IsLocal(table))
        {
            Vector3 ownLocal = target.LocalPosition;
            target.LocalPosition = Axes(table, "position", ownLocal);
            return setUp(target.TweenLocalMove(ownLocal, time));
        }
        Vector3 own = target.Position;
        target.Position = Axes(table, "position", own);
        return setUp(target.TweenMove(own, time));
    }

    /// <summary>The curve for a name such as "easeOutBack" or "linear" (the bare "OutBack" is accepted too).</summary>
    public static Ease ParseEase(string name) =>
        easeNames.TryGetValue(name, out Ease ease)
            ? ease
            : throw new ArgumentException(
                $"Unknown easeType \"{name}\"; expected one of: {string.Join(", ", easeNames.Keys.Where(k => k == "linear" || k.StartsWith("ease", StringComparison.Ordinal)))}.",
                nameof(name));

    private static Dictionary<string, Ease> BuildEaseNames()
    {
        var names = new Dictionary<string, Ease>(StringComparer.OrdinalIgnoreCase) { ["linear"] = Ease.Linear };
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            if (ease is Ease.Unset or Ease.Linear)
            {
                continue;
            }
            names["ease" + ease] = ease;
        }
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            names.TryAdd(ease.ToString(), ease);
        }
        return names;
    }

    /// <summary>
    /// Reads the whole table before the object is touched or a tween is made, so a bad table is
    /// refused without side effects; the set-up applies delay, curve and completion to the tween.
    /// </summary>
    private static (Dictionary<string, object> Table, float Time, Func<Tween, Tween> SetUp) Read(GameObject target, IDictionary<string, object> args)
    {
        var table = new Dictionary<string, object>(args, StringComparer.OrdinalIgnoreCase);
        Axes(table, "position", Vector3.Zero); // only to check that the axes are numbers
        return (table, Time(table), SetUp(target, table));
    }

    private static Vector3 Axes(Dictionary<string, object> table, string vectorKey, Vector3 current)
    {
        Vector3 v = table.TryGetValue(vectorKey, out object? whole) && whole is Vector3 given ? given : current;
        if (table.TryGetValue("x", out object? x))
        {
            v.X = Number(x, "x");
        }
        if (table.TryGetValue("y", out object? y))
        {
            v.Y = Number(y, "y");
        }
        if (table.TryGetValue("z", out object? z))
        {
            v.Z = Number(z, "z");
        }
        return v;
    }

    private static float Time(Dictionary<string, object> table) =>
        table.TryGetValue("time", out object? time) ? Number(time, "time") : 1f;

    private static bool IsLocal(Dictionary<string, object> table) =>
        table.TryGetValue("islocal", out object? value) && value is true;

    private static float Number(object value, string key) => value switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        IConvertible c => Convert.ToSingle(c, CultureInfo.InvariantCulture),
        _ => throw new ArgumentException($"The value of \"{key}\" is not a number: {value}.", key),
    };

    private static Func<Tween, Tween> SetUp(GameObject target, Dictionary<string, object> table)
    {
        float delay = table.TryGetValue("delay", out object? delayValue) ? Number(delayValue, "delay") : 0f;
        Ease ease = !table.TryGetValue("easetype", out object? easeValue) ? Ease.Unset
            : easeValue is Ease given ? given
            : ParseEase(easeValue?.ToString() ?? string.Empty);
        GameObject receiver = table.TryGetValue("oncompletetarget", out object? other) && other is GameObject go ? go : target;
        Action? complete = !table.TryGetValue("oncomplete", out object? completeValue) ? null : completeValue switch
        {
            Action action => action,
            string method => () => Call(receiver, method),
            _ => throw new ArgumentException("\"oncomplete\" must be a method name or an Action.", "oncomplete"),
        };
        return tween =>
        {
            tween.SetDelay(delay).SetEase(ease);
            if (complete != null)
            {
                tween.OnComplete(complete);
            }
            return tween;
        };
    }

    /// <summary>Calls a parameterless method by name on the first behaviour of the object that has one.</summary>
    private static void Call(GameObject receiver, string method)
    {
        foreach (Behaviour behaviour in receiver.Components.OfType<Behaviour>())
        {
            MethodInfo? found = Find(behaviour.GetType(), method);
            if (found != null)
            {
                found.Invoke(behaviour, BindingFlags.DoNotWrapExceptions, null, null, null);
                return;
            }
        }
        Log.Info($"No behaviour of {receiver.Name} has a method {method}() to call when its tween completes.");
    }

    private static MethodInfo? Find(Type type, string method)
    {
        // Private methods of a base class are only seen from that class, so walk up the chain.
        for (Type? t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            MethodInfo? found = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
