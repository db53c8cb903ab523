namespace Fjordheim.Engine.Navigation;

/// <summary>Navigation as the frame loop sees it: one step a frame, after tweens and before physics.</summary>
public interface INavigationStage
{
    void Step(float dt);
}
