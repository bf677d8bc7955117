/*
 * Journals engine callbacks as label-plus-suffix strings so that a test can assert their order,
 * across several components if they are given one list. Create and update write their entry before
 * running an optional hook, so whatever the hook sets off is journalled after the callback that
 * caused it.
 */
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Tests.Scenes;

/// <summary>A component that writes every callback it gets into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Each probe starts with a list of its own; entries interleave only once a test assigns the
    /// same list to several probes.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "probe";

    public Action<Probe>? OnCreateAction { get; set; }

    public Action<Probe>? OnUpdateAction { get; set; }

    protected internal override void OnCreate()
    {
        Journal.Add(Label + ".create");
        OnCreateAction?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add(Label + ".enable");

    protected internal override void OnStart() => Journal.Add(Label + ".start");

    protected internal override void OnUpdate()
    {
        Journal.Add(Label + ".update");
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void OnDisable() => Journal.Add(Label + ".disable");

    protected internal override void OnDestroy() => Journal.Add(Label + ".destroy");

    protected internal override void OnPause(bool paused) => Journal.Add(Label + (paused ? ".pause" : ".resume"));
}
