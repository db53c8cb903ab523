using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using System.Globalization;
using System.Numerics;

namespace Fjordheim.Desktop;

/// <summary>
/// Scenes for checking and measuring how the presentation draws: one posed
/// figure mid-swing with a spark burst, its health bar, a button and a text;
/// and a crowd of 100 posed figures with bars for timing the renderer.
/// </summary>
public static class PresentationScenes
{
    public const string Probe = "_PresentationProbe";
    public const string Crowd = "_FigureCrowd";
    /// <summary>The probe with a rewarded advert up from the first frame.</summary>
    public const string AdvertProbe = "_AdvertProbe";

    /// <summary>The probe's bar fill: a red no other thing in the probe scene has.</summary>
    public static readonly Color BarFill = new(0.95f, 0.08f, 0.12f);
    public static readonly Color ButtonColor = new(0.15f, 0.65f, 0.25f);
    public static readonly Vector3 ProbeCameraPosition = new(0f, 3.2f, -5.2f);
    public static readonly Vector3 ProbeLookAt = new(0f, 1.3f, 0f);
    public const float ProbeBarHeight = 2.5f;
    /// <summary>Where in the first sword swing the probe's figure is held: the blade coming down.</summary>
    public const float ProbeSwingTime = 0.42f;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Probe, _ => BuildProbe(runtime));
        runtime.Scenes.Register(Crowd, _ => BuildCrowd(runtime));
        runtime.Scenes.Register(AdvertProbe, _ =>
        {
            BuildProbe(runtime);
            new SceneObject(runtime, "AdvertAsker").AddComponent<AdvertAsker>();
        });
    }

    private static AnimationControllerData? _hero;

    private static AnimationControllerData Hero() => _hero ??= Fjordheim.Content.GameContent.current.heroAnimation;

    private static void Stage(Runtime runtime, Vector3 cameraPosition, Vector3 lookAt, float fov)
    {
        var sun = new SceneObject(runtime, "Sun");
        sun.Node.Rotation = EulerMath.FromEuler(new Vector3(50f, -30f, 0f));
        sun.AddComponent<DirectionalLight>().Ambient = 0.55f;
        var sky = sun.AddComponent<SkySettings>();
        sky.FogStart = 30f;
        sky.FogEnd = 120f;
        var ground = new SceneObject(runtime, "Ground");
        ground.Node.LocalScale = new Vector3(200f, 1f, 200f);
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Plane;
        g.Color = Color.FromBytes(96, 150, 70);
        var cam = new SceneObject(runtime, "Main Camera") { Tag = Tags.MainCamera };
        cam.Node.Position = cameraPosition;
        cam.Node.LookAt(lookAt);
        cam.AddComponent<Camera>().FieldOfView = fov;
    }

    /// <summary>A figure driven by the hero's controller; <paramref name="frozenAt"/> holds its sword layer at that point of the first swing.</summary>
    public static PosedFigure Figure(Runtime runtime, string name, Vector3 position, float yaw, int action, float? frozenAt = null)
    {
        var o = new SceneObject(runtime, name);
        o.Node.Position = position;
        o.Node.EulerAngles = new Vector3(0f, yaw, 0f);
        var ctl = o.AddComponent<AnimationController>();
        ctl.Data = Hero();
        var figure = o.AddComponent<PosedFigure>();
        var skin = o.AddComponent<MeshRenderer>();
        skin.Color = Color.FromBytes(52, 96, 160);
        figure.ColorSource = skin;
        switch (action)
        {
            case 0: // running and mining
                ctl.SetTrigger("running");
                ctl.SetBool("mining", true);
                ctl.SetLayerWeight(1, 1f);
                figure.SetSlotVisible("pickaxe", true);
                break;
            case 1: // fighting
                ctl.SetBool("attack", true);
                ctl.SetBool("sword_attack_1", true);
                ctl.SetLayerWeight(2, 1f);
                figure.SetSlotVisible("sword", true);
                figure.SetSlotVisible("shield", true);
                figure.SetSlotVisible("helmet", true);
                break;
            default:
                ctl.SetTrigger("running");
                break;
        }
        if (frozenAt is { } t)
        {
            ctl.Play("Sword1", 2, t);
            ctl.Speed = 0f;
            figure.Smoothing = 0f;
        }
        return figure;
    }

    private static void BuildProbe(Runtime runtime)
    {
        Stage(runtime, ProbeCameraPosition, ProbeLookAt, 55f);
        // Facing the camera, the first sword swing wound up high.
        var hero = Figure(runtime, "Hero", Vector3.Zero, 180f, 1, frozenAt: ProbeSwingTime);
        var bar = UIBuilder.WorldBar(hero.Node, ProbeBarHeight, BarFill);
        bar.Fill.FillAmount = 0.7f;
        bar.Trail.FillAmount = 0.85f;
        bar.Label!.Text = "70";

        // Sparks off the blade, kept tight so they read as one burst; a puff of dust at the feet.
        var sparks = new SceneObject(runtime, "Sparks");
        sparks.Node.Position = new Vector3(-0.7f, 1.7f, -0.6f);
        var fx = sparks.AddComponent<ParticleBurst>();
        var s = EffectPresets.Sparks();
        s.Loop = true;
        s.Duration = 0.3f;
        s.Burst = 18;
        s.SpeedMin = 1.5f;
        s.SpeedMax = 3f;
        s.LifetimeMin = 0.25f;
        s.LifetimeMax = 0.45f;
        s.SizeStart = 0.08f;
        fx.Settings = s;
        fx.PlayOnStart = true;
        var dust = new SceneObject(runtime, "Dust");
        dust.Node.Position = new Vector3(0.5f, 0.05f, 0.2f);
        var puff = dust.AddComponent<ParticleBurst>();
        var d = EffectPresets.DustPuff();
        d.Loop = true;
        d.Duration = 0.5f;
        d.Burst = 5;
        d.SizeEnd = 0.9f;
        puff.Settings = d;
        puff.PlayOnStart = true;

        var canvas = UIBuilder.ScreenCanvas(runtime, "Hud");
        var title = UIBuilder.Text(canvas.Node, "Title", "Fjordheim", new Vector2(0.5f, 1f), new Vector2(1000, 120), 84, Color.White, new Vector2(0, -80));
        title.Bold = true;
        title.OutlineWidth = 5f;
        var coin = UIBuilder.Image(canvas.Node, "CoinIcon", new Vector2(0f, 1f), new Vector2(90, 90), Color.White, new Vector2(40, -220));
        coin.Icon = "coin";
        var gold = UIBuilder.Text(canvas.Node, "Gold", "1.2K", new Vector2(0f, 1f), new Vector2(300, 90), 60, Color.White, new Vector2(150, -220));
        gold.Alignment = TextAlignment.Left;
        gold.OutlineWidth = 3f;
        var heart = UIBuilder.Image(canvas.Node, "HeartIcon", new Vector2(1f, 1f), new Vector2(90, 90), Color.White, new Vector2(-40, -220));
        heart.Icon = "heart";
        var button = UIBuilder.Button(canvas.Node, "Upgrade", "UPGRADE", new Vector2(0.5f, 0f), new Vector2(520, 160), ButtonColor, new Vector2(0, 140));
        button.OnClick.AddListener(() => gold.Text = "1.3K");
    }

    private static void BuildCrowd(Runtime runtime)
    {
        Stage(runtime, new Vector3(0f, 17f, -12f), new Vector3(0f, 0f, 8f), 60f);
        for (int i = 0; i < 100; i++)
        {
            var pos = new Vector3((i % 10 - 4.5f) * 1.6f, 0f, i / 10 * 1.7f);
            var figure = Figure(runtime, "Figure" + i.ToString(CultureInfo.InvariantCulture), pos, i * 37 % 360, i % 3);
            var bar = UIBuilder.WorldBar(figure.Node, 2.3f, i % 2 == 0 ? new Color(0.2f, 0.8f, 0.25f) : new Color(0.9f, 0.15f, 0.15f));
            bar.Fill.FillAmount = bar.Trail.FillAmount = (i % 10 + 1) / 10f;
            bar.Label!.Text = ((i % 10 + 1) * 10).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Asks for a rewarded advert at its first frame, as an upgrade button would.</summary>
    private sealed class AdvertAsker : Component
    {
        protected override void OnStart() => Runtime.Services.Adverts.ShowRewarded(() => Log.Info("Advert reward granted."));
    }
}
