using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Hero;

/// <summary>
/// The hero's visual model: it carries the animation controller, the figure,
/// the anchors and the stack, and passes the clips' moments up to the builder.
/// </summary>
public sealed class BuildedPlayer : Component, IAnimationEventReceiver
{
    public PlayerBuilder? _playerBuilder;
    public MeshRenderer? meshRenderer;
    public PosedFigure? figure;
    public SceneNode? rightHandHolder;
    public SceneNode? leftHandHolder;
    public SceneNode? headHolder;
    public SceneNode? stackHolder;
    public SceneObject? sampleStone;
    public SceneObject? pickaxe;
    public AnimationController? animator;

    public void onAnimTriggerEvent(string eventName) => _playerBuilder?.onAnimTriggerEvent(eventName);

    public void OnAnimationMoment(string momentName) => onAnimTriggerEvent(momentName);
}
