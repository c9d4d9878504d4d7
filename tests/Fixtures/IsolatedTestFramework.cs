using System.Reflection;
using Platform.Scenes;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Fixtures;

/// <summary>
/// xunit as usual, except that every test collection (by default, every test class) runs in an ambient context of
/// its own: the runtime, the time, the host's settings and the managers' instances of one class are not those of
/// another, so classes run in parallel while the tests of one class still share them one after the other.
/// A test assembly selects it with <c>[assembly: TestFramework("Fixtures.IsolatedTestFramework", "Fixtures")]</c>.
/// </summary>
public sealed class IsolatedTestFramework : XunitTestFramework
{
    public IsolatedTestFramework(IMessageSink messageSink) : base(messageSink)
    {
        // Classes in parallel block pool threads (joins, waits on workers): the pool must not starve the servers'
        // and clients' continuations while it grows.
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
        // Every class builds its scenes again, the games' scenes each with the art of every game: the pictures drawn in
        // code are kept for all of them, not let go and rendered again whenever the product's bound is passed.
        Platform.Ui.SvgImage.KeptBytesLimit = 768L << 20;
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName name, ISourceInformationProvider sources, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, sources, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink,
            ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics,
        IMessageSink executionMessages, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, executionMessages, options)
    {
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
            IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            // The collection's run captures the context at its first await: everything it runs stays inside.
            using (TestContexts.Open())
                return base.RunTestCollectionAsync(messageBus, testCollection, testCases, cancellationTokenSource);
        }
    }
}
