/*
 * Gives each test its own headless world and a captured log, since xUnit makes a new instance of
 * the class for every test case. Derived tests use host to step frames and errors to check that
 * nothing went wrong.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Logging;

namespace Fjordheim.Tests.UI;

/// <summary>A fresh headless world per test, stepping at 60 frames a second, with the log captured.</summary>
public abstract class GameWorldTest : IDisposable
{
    private readonly CaptureLogSink.Scope _capture;

    protected GameWorldTest()
    {
        sim = Simulation.Simulation.create().bare().noScene().build();
        host = sim.host;
        // Installed after the simulation is built, so the capture covers the test itself and not
        // the building of the world.
        _capture = CaptureLogSink.Install();
    }

    protected Simulation.Simulation sim { get; }
    protected HeadlessHost host { get; }
    protected Runtime runtime => host.Runtime;
    protected CaptureLogSink log => _capture.Sink;
    protected IEnumerable<string> errors => log.Messages(LogLevel.Error);

    public virtual void Dispose()
    {
        _capture.Dispose();
        sim.Dispose();
    }
}
