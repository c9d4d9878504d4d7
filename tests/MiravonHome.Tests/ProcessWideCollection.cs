namespace MiravonHome.Tests;

/// <summary>
/// Test classes that change what no context can hold for them (environment variables, the console, the working
/// folder) join this collection with <c>[Collection(ProcessWideCollection.Name)]</c>: it runs on its own, after the
/// classes that run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide";
}
