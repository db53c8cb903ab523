namespace Fjordheim.Engine.Animation;

/// <summary>
/// Implemented by components that sit on a model next to its animation
/// controller and want the named moments of its clips ("hitTheMine", "sword").
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationMoment(string momentName);
}
