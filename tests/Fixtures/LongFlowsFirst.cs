using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Fixtures;

/// <summary>
/// Marks a test class whose run takes many seconds (a whole session walked, a program started many times): such
/// classes start first, so that the short ones fill the processors around them instead of a long one starting last
/// and running alone at the end. With more long classes than the runner runs at once, those with the most
/// <see cref="Seconds"/> (the class's run alone at a low load) start before the others.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LongFlowAttribute : Attribute
{
    /// <summary>About how long the class runs alone at a low load; the longest start first.</summary>
    public int Seconds { get; set; }
}

/// <summary>
/// The order in which test collections start: those of <see cref="LongFlowAttribute"/> classes first, the longest
/// first, then the others in xunit's usual order. A test assembly selects it with
/// <c>[assembly: TestCollectionOrderer("Fixtures.LongFlowsFirst", "Fixtures")]</c>.
/// </summary>
public sealed class LongFlowsFirst : ITestCollectionOrderer
{
    private const string PerClassPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var usual = new DefaultTestCollectionOrderer().OrderTestCollections(testCollections).Select(c => (c, seconds: LongFor(c))).ToList();
        return usual.Where(x => x.seconds >= 0).OrderByDescending(x => x.seconds).Select(x => x.c)
            .Concat(usual.Where(x => x.seconds < 0).Select(x => x.c));
    }

    /// <summary>The <see cref="LongFlowAttribute.Seconds"/> of a long class's collection; −1 for any other.</summary>
    private static int LongFor(ITestCollection collection)
    {
        if (collection.CollectionDefinition != null || !collection.DisplayName.StartsWith(PerClassPrefix, StringComparison.Ordinal)) return -1;
        var type = collection.TestAssembly.Assembly.GetType(collection.DisplayName[PerClassPrefix.Length..]);
        var mark = type?.GetCustomAttributes(typeof(LongFlowAttribute).AssemblyQualifiedName!).FirstOrDefault();
        return mark == null ? -1 : Math.Max(0, mark.GetNamedArgument<int>(nameof(LongFlowAttribute.Seconds)));
    }
}
