/*
 * Builds the practice yard in a headless runtime from the shipped data, lets it run for 120 steps,
 * then checks that no error was logged and that its two dummies, one for each side, were hit and
 * survived. The log capture starts before the host, so errors raised while the scene is built
 * count too.
 */
using Fjordheim.Desktop.Probes;
using System;
using System.Collections.Generic;
using System.Linq;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Physics;

namespace Fjordheim.Tests.Combat;

public sealed class DummyYardTests
{
    [Fact]
    public void ThePracticeYardBuildsFromTheShippedDataAndItsDummiesTakeHits()
    {
        using var capture = CaptureLogSink.Install();
        var host = new HeadlessHost(new Engine.Core.RuntimeOptions { Seed = 7 });
        PhysicsWorld.Attach(host.Runtime);
        host.Runtime.Scenes.Register(CombatDummyScene.SCENE_NAME, CombatDummyScene.build);
        host.Runtime.Scenes.LoadNow(CombatDummyScene.SCENE_NAME);
        host.Step(120);

        Assert.Empty(capture.Sink.Messages(LogLevel.Error));
        var dummies = new List<TrainingDummy>();
        host.Runtime.FindAll(dummies);
        Assert.Equal(2, dummies.Count);
        Assert.All(dummies, d =>
        {
            Assert.NotNull(d.healthBarCanvas);
            // Both ends are included: at most maxHealth - 1 proves that a hit landed, at least 1
            // that the dummy lives.
            Assert.InRange(d.currentHealth, 1, d.maxHealth - 1);
            Assert.False(d.isDeath);
        });
        Assert.Equal(new[] { Team.Innocent, Team.Villein }, dummies.Select(d => d.team).OrderBy(t => t));
    }
}
