namespace TovikLib;

/// <summary>A scene the library manager loaded, with the transition it came in by.</summary>
public sealed class ActiveScene
{
    public ActiveScene(string sceneName, ISceneTransition transition)
    {
        this.sceneName = sceneName;
        this.transition = transition;
    }

    public string sceneName { get; set; }
    public ISceneTransition transition { get; set; }
}
