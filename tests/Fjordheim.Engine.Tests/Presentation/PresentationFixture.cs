using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Tests.Presentation;

/// <summary>Small worlds and models shared by the presentation tests.</summary>
internal static class PresentationFixture
{
    public const float Dt = 1f / 60f;

    public static void Run(Runtime rt, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) rt.Step(Dt);
    }

    /// <summary>A model with a controller and a receiver that writes down every moment it hears.</summary>
    public static (SceneObject Model, AnimationController Controller, MomentLog Log) Model(Runtime rt, AnimationControllerData data)
    {
        var o = new SceneObject(rt, "model");
        var ctl = o.AddComponent<AnimationController>();
        ctl.Data = data;
        var log = o.AddComponent<MomentLog>();
        return (o, ctl, log);
    }
}

internal sealed class MomentLog : Component, IAnimationEventReceiver
{
    public List<string> Heard { get; } = new();
    public void OnAnimationMoment(string momentName) => Heard.Add(momentName);
    public int Count(string name) => Heard.Count(h => h == name);
}
