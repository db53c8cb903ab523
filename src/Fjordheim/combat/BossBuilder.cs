using System.Numerics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Combat;

/// <summary>
/// Gives a boss soldier the model of its kind: the smaller boss that joins the
/// tenth village's last wave, or the final one, who stands taller still.
/// </summary>
public sealed class BossBuilder : Component
{
    /// <summary>The model's scale for each boss.</summary>
    public float smallBossScale = 2f;
    public float finalBossScale = 2.6f;
    /// <summary>Where the bar floats over the smaller boss; it rises with a larger model.</summary>
    public float smallBossBarHeight = 4.8f;
    public SceneNode? bossParent;
    public BossController? bossController;

    /// <summary>Which model was built, once it was.</summary>
    public BossType? builtType { get; private set; }

    public void build(BossType bossType)
    {
        bossController ??= GetComponent<BossController>();
        float scale = bossType == BossType.Giant ? finalBossScale : smallBossScale;
        if (bossParent is not null) bossParent.LocalScale = new Vector3(scale);
        if (bossController is not null)
        {
            bossController.bossType = bossType;
            if (bossController.healthBarCanvas is { } bar && smallBossScale > 0f)
                bar.Node.LocalPosition = new Vector3(0f, smallBossBarHeight * scale / smallBossScale, 0f);
        }
        builtType = bossType;
    }

    /// <summary>The model's moments go to the boss itself.</summary>
    public void onAnimTriggerEvent(string eventName) => bossController?.onAnimTriggerEvent(eventName);
}
