/*
 * Exercises a log capture that collects lines written by the test's own flow of execution,
 * including threads and pool work started from it, and that fails on Dispose when a warning or
 * error was not announced through Expect. Each test opens its own capture, writes through the
 * static Log, then asserts on what arrived.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Xunit.Sdk;

namespace Engine.Tests.Diagnostics;

public sealed class LogCaptureTests
{
    [Fact]
    public async Task CollectsLinesFromThreadsTheTestStarts()
    {
        using var log = new LogCapture();

        var thread = new Thread(() => Log.Info("LogCaptureTests: from a worker thread"));
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the worker thread never finished");
        await Task.Run(() => Log.Info("LogCaptureTests: from the pool"));

        log.AssertLogged(LogLevel.Info, "from a worker thread");
        log.AssertLogged(LogLevel.Info, "from the pool");
        Assert.Contains(log.Lines, l => l.ThreadId != Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void IgnoresLinesFromOtherFlowsOfExecution()
    {
        using var log = new LogCapture();

        // A new thread normally inherits the execution context; with the flow suppressed it starts
        // without it, so its line must not reach this capture.
        using (ExecutionContext.SuppressFlow())
        {
            var thread = new Thread(() => Log.Warning("LogCaptureTests: someone else's warning"));
            thread.Start();
            Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the unrelated thread never finished");
        }

        log.AssertNotLogged(LogLevel.Warning, "someone else's warning");
    }

    [Fact]
    public void AnUnexpectedWarningFailsAtDisposeAndAnExpectedOneDoesNot()
    {
        // Held without using, because Dispose is the call under test and has to throw inside the
        // assertion.
        var strict = new LogCapture();
        Log.Warning("LogCaptureTests: surprise");
        var failure = Assert.ThrowsAny<XunitException>(strict.Dispose);
        Assert.Contains("surprise", failure.Message, StringComparison.Ordinal);

        var lenient = new LogCapture().Expect(LogLevel.Warning, "planned");
        Log.Warning("LogCaptureTests: planned");
        lenient.Dispose();

        // The text matches but the level does not: an expectation covers only its own level.
        var errorsOnly = new LogCapture().Expect(LogLevel.Warning, "planned");
        Log.Error("LogCaptureTests: planned");
        Assert.ThrowsAny<XunitException>(errorsOnly.Dispose);
    }
}
