/*
 * Loads the navigation probe scene in a headless host, steps it 240 times and compares each
 * agent's position with its start.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Navigation;
using System.Numerics;

namespace Fjordheim.Desktop.Tests;

public class NavigationProbeTests
{
    [Fact]
    public void The_navigation_probe_sends_both_crowds_through_the_village()
    {
        using var cap = CaptureLogSink.Install();
        var host = new HeadlessHost(new RuntimeOptions { Seed = 3 });
        Fjordheim.Desktop.Probes.ProbeScenes.register(host.Runtime);
        host.Runtime.Scenes.LoadNow("_NavProbe");
        var nav = NavWorld.Of(host.Runtime)!;
        Assert.True(nav.Grid.IsBuilt);
        var agents = new List<NavAgent>(nav.Agents);
        // Positions are values, so this list keeps the starting points while the agents move.
        var starts = agents.ConvertAll(a => a.Node.Position);
        host.Step(240);

        int walked = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            var p = agents[i].Node.Position;
            if (Vector3.Distance(p, starts[i]) > 6f) walked++;
            // Walkability depends on the agent's size, so each one is checked against the grid
            // class for its own radius.
            Assert.True(nav.Grid.IsWalkable(new Vector2(p.X, p.Z), nav.Grid.ClassFor(agents[i].Radius)), $"{agents[i].Name} off the walkable area at {p}");
        }
        Assert.Equal(60, agents.Count);
        // Up to ten agents may stay within 6 units of their start, which leaves room for crowding.
        Assert.True(walked >= 50, $"only {walked} of 60 got going");
        Assert.Empty(cap.Sink.Messages(LogLevel.Error));
        nav.Detach();
        Fjordheim.Engine.Physics.PhysicsWorld.Of(host.Runtime)?.Dispose();
    }
}
