namespace Fjordheim.Engine.Animation;

/// <summary>
/// Turns a controller's layers into one figure pose: the base layer poses the
/// whole body, every further layer with weight above 0 blends its state's pose
/// over the joints of its mask.
/// </summary>
public static class PoseEvaluator
{
    [ThreadStatic] private static FigurePose? _scratch;

    public static void Evaluate(AnimationController controller, FigurePose into)
    {
        var scratch = _scratch ??= new FigurePose();
        into.Clear();
        if (controller.LayerCount == 0) { PoseLibrary.Sample("idle", 0f, into); return; }
        var b = controller.GetCurrentState(0);
        PoseLibrary.Sample(b.Pose, b.CycleTime, into);
        for (int i = 1; i < controller.LayerCount; i++)
        {
            float w = controller.EffectiveWeight(i);
            if (w <= 0f) continue;
            var s = controller.GetCurrentState(i);
            if (s.Pose.Length == 0) continue; // an empty overlay state leaves the body alone
            PoseLibrary.Sample(s.Pose, s.CycleTime, scratch);
            into.BlendToward(scratch, w, controller.GetLayerMask(i));
        }
    }
}
