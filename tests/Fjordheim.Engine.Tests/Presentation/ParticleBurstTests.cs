/*
 * Plays particle effects in a small Runtime and checks what they report: particle count, velocity,
 * colour, size, world position and whether they still play. Effect puts an idle ParticleBurst on a
 * new object, the test calls Play, and rt.Step or Run then moves time on. Run rounds its seconds
 * to whole frames of 1/60 s, so 0.5 s is 30 steps. The last test leaves particles aside and tweens
 * the colour and alpha of a mesh.
 */
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Numerics;
using static Fjordheim.Engine.Tests.Presentation.PresentationFixture;

namespace Fjordheim.Engine.Tests.Presentation;

public class ParticleBurstTests
{
    /// <summary>
    /// Play is left to the caller, and tests tune the settings before they pass them in.
    /// </summary>
    private static ParticleBurst Effect(Runtime rt, BurstSettings settings, Vector3 at = default)
    {
        var o = new SceneObject(rt, settings.Name);
        o.Node.Position = at;
        var fx = o.AddComponent<ParticleBurst>();
        fx.Settings = settings;
        return fx;
    }

    [Fact]
    public void BurstEmitsAtOnceLivesItsLifetimeAndEnds()
    {
        var rt = new Runtime();
        var s = EffectPresets.Blood();
        var fx = Effect(rt, s, new Vector3(0, 2, 0));
        Assert.False(fx.IsPlaying);
        fx.Play();
        // No step has run yet, so the whole burst has to come out of Play itself.
        Assert.Equal(s.Burst, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
        // At 0.9 of the shortest lifetime not even the first particle to go is due yet.
        Run(rt, s.LifetimeMin * 0.9f);
        Assert.Equal(s.Burst, fx.ParticleCount);
        // By now 0.9 × LifetimeMin + LifetimeMax has passed, which outlasts the longest-lived
        // particle.
        Run(rt, s.LifetimeMax);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void GravityPullsDownAndColourAndSizeFollowTheLife()
    {
        var rt = new Runtime();
        var s = EffectPresets.Sparks();
        // Without drag only gravity changes the velocity, and a fixed life of 1 s makes 0.5 s
        // exactly half of it.
        s.Drag = 0f;
        s.LifetimeMin = s.LifetimeMax = 1f;
        var fx = Effect(rt, s);
        fx.Play();
        var before = fx.Particles[0].Velocity.Y;
        Run(rt, 0.5f);
        var p = fx.Particles[0];
        Assert.Equal(before - 9.81f * s.Gravity * 0.5f, p.Velocity.Y, 2);
        var mid = Color.Lerp(s.StartColor, s.EndColor, 0.5f);
        Assert.Equal(mid.A, fx.ColorOf(p).A, 1);
        Assert.Equal((s.SizeStart + s.SizeEnd) * 0.5f * p.SizeFactor, fx.SizeOf(p), 2);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 10f)]
    public void WorldSpaceParticlesStayBehindAMovingEmitter(SimulationSpace space, float expectedShift)
    {
        var rt = new Runtime();
        var s = EffectPresets.DustPuff();
        s.Space = space;
        // With no speed and no gravity, only the emitter's move of 10 along X can shift a
        // particle: not at all in world space, by the full 10 in local space.
        s.SpeedMin = s.SpeedMax = 0f;
        s.Gravity = 0f;
        var fx = Effect(rt, s);
        fx.Play();
        var first = fx.WorldPositionOf(fx.Particles[0]);
        fx.Node.Position = new Vector3(10, 0, 0);
        rt.Step(Dt);
        Assert.Equal(expectedShift, fx.WorldPositionOf(fx.Particles[0]).X - first.X, 3);
    }

    [Fact]
    public void StopEndsEmissionAndLetsTheLivingFinishUnlessCleared()
    {
        var rt = new Runtime();
        var fx = Effect(rt, EffectPresets.LightBeam());
        fx.Play();
        Run(rt, 3f);
        Assert.True(fx.IsEmitting); // a looping beam keeps going
        int alive = fx.ParticleCount;
        Assert.InRange(alive, 2, 6);
        fx.Stop();
        // Living particles keep IsPlaying true after Stop, until the last of them ends.
        Assert.True(fx.IsPlaying);
        Run(rt, 2f);
        Assert.False(fx.IsPlaying);

        fx.Play();
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void OneOffEffectDestroysItselfWhenDoneAndDetachesFromItsOwner()
    {
        var rt = new Runtime();
        var owner = new SceneObject(rt, "site");
        var fx = Effect(rt, EffectPresets.DustPuff());
        fx.Node.SetParent(owner.Node, keepWorldPose: false);
        fx.Node.LocalPosition = new Vector3(0, 0.5f, 0);
        // The owner moves after the parenting, so the effect stands at (3, 0, 3) + (0, 0.5, 0),
        // and detaching must keep that place.
        owner.Node.Position = new Vector3(3, 0, 3);
        fx.DetachToWorld();
        Assert.Null(fx.Node.Parent);
        Assert.Equal(new Vector3(3, 0.5f, 3), fx.Node.Position);
        fx.DestroyWhenDone = true;
        fx.Play();
        SceneObject.DestroyNow(owner);
        Run(rt, 2f);
        Assert.True(fx.IsDestroyed);
    }

    [Fact]
    public void SameObjectOrderGivesTheSameParticlesAndTheGameRandomIsUntouched()
    {
        float First(out float gameDraw)
        {
            var rt = new Runtime(new RuntimeOptions { Seed = 3 });
            var fx = Effect(rt, EffectPresets.Sparks());
            fx.Play();
            // Drawn after Play: had the effect taken a number from rt.Random, this would not match
            // the first draw of a fresh runtime with the same seed.
            gameDraw = rt.Random.Value;
            return fx.Particles[0].Velocity.X;
        }
        Assert.Equal(First(out float a), First(out float b));
        Assert.Equal(new Runtime(new RuntimeOptions { Seed = 3 }).Random.Value, a);
        Assert.Equal(a, b);
    }

    [Fact]
    public void MaxParticlesCapsAndSettingsLoadFromJson()
    {
        var s = ContentStore.ParseJson<BurstSettings>("""
            { "Name": "chips", "Burst": 50, "MaxParticles": 8, "Look": "Cube", "Shape": "Cone", "ColorStart": "#FF000080", "Stretch": { "X": 1, "Y": 2, "Z": 1 } }
            """, "chips.json");
        Assert.Equal(ParticleLook.Cube, s.Look);
        // Hex 80 is 128 of 255, about 0.502, which is 0.5 to two decimals.
        Assert.Equal(0.5f, s.StartColor.A, 2);
        Assert.Equal(2f, s.Stretch.Y);
        var rt = new Runtime();
        var fx = Effect(rt, s);
        fx.Play();
        Assert.Equal(8, fx.ParticleCount);
        foreach (var p in fx.Particles) Assert.True(p.Velocity.Y > 0f, "a cone sprays upward");
    }

    [Fact]
    public void MeshColourAndAlphaChangeAtRunTime()
    {
        var rt = new Runtime();
        var mesh = new SceneObject(rt, "stone").AddComponent<MeshRenderer>();
        mesh.TweenColor(Color.Red, 0.5f);
        // Waits 0.5 s and then runs for 1 s, so it is under way at 1.0 s and over before the last
        // check at 1.6 s.
        mesh.TweenFloat("_Alpha", 0f, 1f).SetDelay(0.5f);
        Run(rt, 0.5f);
        Assert.Equal(Color.Red, mesh.Color);
        Run(rt, 0.5f);
        Assert.InRange(mesh.EffectiveAlpha, 0.1f, 0.9f);
        Run(rt, 0.6f);
        Assert.Equal(0f, mesh.EffectiveAlpha);
    }
}
