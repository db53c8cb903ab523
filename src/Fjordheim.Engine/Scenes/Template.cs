using Fjordheim.Engine.Core;

namespace Fjordheim.Engine.Scenes;

/// <summary>
/// A pattern for scene objects. Instantiating runs the build function inside a
/// construction scope, so every component of the new tree is configured before
/// the first creation hook of any of them runs.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(Runtime runtime, string name, Func<SceneObject> build)
    {
        Runtime = runtime;
        Name = name;
        _build = build;
    }

    public Runtime Runtime { get; }
    public string Name { get; }

    internal SceneObject Build() => _build();

    public override string ToString() => $"Template({Name})";
}
