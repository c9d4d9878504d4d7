using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Fixtures;

/// <summary>
/// Marks a test class whose run takes many seconds (a whole session walked, a program started thirty times): such
/// classes start first, so that the short ones fill the processors around them instead of a long one starting last
/// and running alone at the end.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LongFlowAttribute : Attribute { }

/// <summary>
/// The order in which test collections start: those of <see cref="LongFlowAttribute"/> classes first, then the others
/// in xunit's usual order. A test assembly selects it with
/// <c>[assembly: TestCollectionOrderer("Fixtures.LongFlowsFirst", "Fixtures")]</c>.
/// </summary>
public sealed class LongFlowsFirst : ITestCollectionOrderer
{
    private const string PerClassPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var usual = new DefaultTestCollectionOrderer().OrderTestCollections(testCollections).ToList();
        return usual.Where(IsLong).Concat(usual.Where(c => !IsLong(c)));
    }

    private static bool IsLong(ITestCollection collection)
    {
        if (collection.CollectionDefinition != null || !collection.DisplayName.StartsWith(PerClassPrefix, StringComparison.Ordinal)) return false;
        var type = collection.TestAssembly.Assembly.GetType(collection.DisplayName[PerClassPrefix.Length..]);
        return type != null && type.GetCustomAttributes(typeof(LongFlowAttribute).AssemblyQualifiedName!).Any();
    }
}
