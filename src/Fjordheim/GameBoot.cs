using Fjordheim.Content;
using Fjordheim.Engine.Core;

namespace Fjordheim;

/// <summary>
/// The seam between a host and the game: registers every scene the game can
/// load and names the one to start with.
/// </summary>
public static class GameBoot
{
    /// <summary>Registers the scenes and returns the name of the first one to load.</summary>
    public static string registerScenes(Runtime runtime)
    {
        // Until the village and battle scenes exist the game starts in a small
        // walking demo, so the window, renderer and input have something to show.
        runtime.Scenes.Register(DemoSceneBuilder.SCENE_NAME, DemoSceneBuilder.build);
        return DemoSceneBuilder.SCENE_NAME;
    }
}
