/*
 * Adds a "label.Callback" entry to the caller's list for each lifecycle or touch callback, so
 * probes sharing one list show the order of calls across them. Start and Update log before running
 * their optional hook, so whatever the hook sets off is listed after them.
 */
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Tests;

/// <summary>A behaviour that writes down every call it gets.</summary>
internal sealed class Probe : Behaviour
{
    private readonly string label;
    private readonly List<string> log;

    public Probe(string label, List<string> log)
    {
        this.label = label;
        this.log = log;
    }

    public Action? OnStart { get; set; }

    public Action? OnUpdate { get; set; }

    protected override void Awake() => log.Add($"{label}.Awake");

    protected override void Start()
    {
        log.Add($"{label}.Start");
        OnStart?.Invoke();
    }

    protected override void Update()
    {
        log.Add($"{label}.Update");
        OnUpdate?.Invoke();
    }

    protected override void OnEnable() => log.Add($"{label}.OnEnable");

    protected override void OnDisable() => log.Add($"{label}.OnDisable");

    protected override void OnDestroy() => log.Add($"{label}.OnDestroy");

    /// <summary>
    /// Touch entries drop the "On" that OnEnable, OnDisable and OnDestroy keep, so expected lists
    /// must say "label.TouchDown".
    /// </summary>
    protected internal override void OnTouchDown() => log.Add($"{label}.TouchDown");

    protected internal override void OnTouchDrag() => log.Add($"{label}.TouchDrag");

    protected internal override void OnTouchUp() => log.Add($"{label}.TouchUp");
}
