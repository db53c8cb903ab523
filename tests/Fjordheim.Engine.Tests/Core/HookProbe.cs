/*
 * Lets tests observe the order of component hooks and run their own action inside create, start or
 * update.
 */
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Tests.Core;

/// <summary>Records every hook it receives, as "label:hook", into a shared journal.</summary>
internal sealed class HookProbe : Component
{
    /// <summary>
    /// Probes share a journal only if a test assigns the same list, and it must do so before the
    /// create hook runs.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "p";
    public Action<HookProbe>? OnCreateAction { get; set; }
    public Action<HookProbe>? OnUpdateAction { get; set; }
    public Action<HookProbe>? OnStartAction { get; set; }

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");

    /// <summary>
    /// The note is written before the action, so the hook is recorded even when the action destroys
    /// the object.
    /// </summary>
    protected override void OnCreate() { Note("create"); OnCreateAction?.Invoke(this); }
    protected override void OnStart() { Note("start"); OnStartAction?.Invoke(this); }
    protected override void OnEnable() => Note("enable");
    protected override void OnDisable() => Note("disable");
    protected override void OnUpdate() { Note("update"); OnUpdateAction?.Invoke(this); }
    protected override void OnDestroy() => Note("destroy");
}
