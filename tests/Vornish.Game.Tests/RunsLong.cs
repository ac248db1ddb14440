using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Vornish.Game.Tests.LongFirst", "Vornish.Game.Tests")]

namespace Vornish.Game.Tests;

/// <summary>
/// A test class whose tests take long together (seconds of a busy machine): it starts among the
/// first, so that it does not run on alone while the other classes are done.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RunsLongAttribute : Attribute;

/// <summary>The classes marked <see cref="RunsLongAttribute"/> first, then the rest in the runner's order.</summary>
public sealed class LongFirst : ITestCollectionOrderer
{
    private const string ClassCollection = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => RunsLong(c) ? 0 : 1).ToList();

    private static bool RunsLong(ITestCollection collection) =>
        collection.DisplayName.StartsWith(ClassCollection, StringComparison.Ordinal)
        && typeof(LongFirst).Assembly.GetType(collection.DisplayName[ClassCollection.Length..]) is { } type
        && type.IsDefined(typeof(RunsLongAttribute), inherit: false);
}
