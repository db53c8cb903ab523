using System;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.Enemies;

/// <summary>
/// The root of a creature: puts the model of its kind under <see cref="creatureParent"/>,
/// hands the creature its kind and rank, and tells its pack when the giant falls.
/// </summary>
public sealed class CreatureBuilder : Component
{
    public const string MODEL_PREFIX = "Creatures/Creature_";

    public SceneNode? creatureParent;
    public SceneObject? skullImage;
    public CreatureItem? creatureItem;
    public CreatureController? creatureController;
    private TovikLib.EventHandler<object?>? _onDeath;

    /// <summary>The model the item's kind wears.</summary>
    public BuildedCreature? model { get; private set; }

    /// <summary>Builds the creature of <paramref name="item"/>; call it right after the root is made, before its first frame.</summary>
    public void setCreatingItem(CreatureItem item)
    {
        creatureItem = item;
        creatureController ??= GetComponent<CreatureController>();
        string path = MODEL_PREFIX + item.creatureSO.creatureId;
        var template = Runtime.Resources.Load<Template>(path);
        if (template is null)
        {
            Log.Error($"[CreatureBuilder::setCreatingItem] Template '{path}' cannot be found!", this);
            return;
        }
        var o = SceneObject.Instantiate(template, creatureParent ?? Node);
        o.Node.LocalPosition = Vector3.Zero;
        o.Node.LocalRotation = Quaternion.Identity;
        model = o.GetComponent<BuildedCreature>();
        model?.setPlayerBuilder(this);
        applyBody(item.creatureSO);
        if (creatureController is null) return;
        if (model?.animator is { } animator) creatureController.animator = animator;
        if (model?.tint is { } tint) creatureController.meshRenderer = tint;
        creatureController.setCreatureObject(item);
        if (item.size == CreatureSizeType.Minion) creatureController.hideHealthBarOnInit();
        else if (item.creatureSO.isBigBoss) creatureController.hideHealthTextOnInit();
        skullImage?.SetActive(item.creatureSO.isBigBoss);
    }

    /// <summary>The kind's girth, reach and sight, on the shared root.</summary>
    private void applyBody(CreatureSO so)
    {
        float height = MathF.Max(so.barHeight * 0.8f, so.radius * 2f);
        if (GetComponent<CapsuleCollider>() is { } body)
        {
            body.Radius = so.radius;
            body.Height = height;
            body.Center = new Vector3(0f, height / 2f, 0f);
        }
        if (GetComponent<NavAgent>() is { } agent)
        {
            agent.Radius = so.radius;
            agent.StoppingDistance = so.stoppingDistance;
            agent.Speed = so.patrolSpeed;
        }
        if (GetComponent<FieldOfView>() is { } fow)
        {
            fow.viewRadius = so.viewRadius;
            fow.viewAngle = so.viewAngle;
        }
        if (creatureController?.healthBarCanvas is { } bar) bar.Node.LocalPosition = new Vector3(0f, so.barHeight, 0f);
        if (skullImage is not null) skullImage.Node.LocalPosition = new Vector3(0f, so.barHeight + 0.7f, 0f);
    }

    public void onAnimTriggerEvent(string eventName) => creatureController?.onAnimTriggerEvent(eventName);

    public void onCreatureDeath(object sender, Event<object?> e) => Object.GetComponentInParent<CreaturePackCreator>()?.onGiantCreatureDeath();

    protected override void OnEnable()
    {
        _onDeath ??= onCreatureDeath;
        this.addListener(Events.ON_CREATURE_DEATH, _onDeath);
    }

    protected override void OnDisable()
    {
        if (_onDeath is not null) this.removeListener(Events.ON_CREATURE_DEATH, _onDeath);
    }
}

/// <summary>A creature's model: its animation controller, and the relay of its clips' moments to the creature.</summary>
public sealed class BuildedCreature : Component, IAnimationEventReceiver
{
    public CreatureBuilder? builder;
    public AnimationController? animator;
    /// <summary>Tints and fades the figure.</summary>
    public MeshRenderer? tint;

    public void setPlayerBuilder(CreatureBuilder value) => builder = value;

    public void onAnimTriggerEvent(string eventName) => builder?.onAnimTriggerEvent(eventName);

    public void OnAnimationMoment(string momentName) => onAnimTriggerEvent(momentName);
}
