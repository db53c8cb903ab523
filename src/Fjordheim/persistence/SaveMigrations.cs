using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Persistence;

/// <summary>The migration steps this build ships, one component per data version.</summary>
public static class SaveMigrations
{
    public static Template template(Runtime runtime) => new(runtime, "Versions", () =>
    {
        var o = new SceneObject(runtime, "Versions");
        o.AddComponent<V101>();
        return o;
    });
}
