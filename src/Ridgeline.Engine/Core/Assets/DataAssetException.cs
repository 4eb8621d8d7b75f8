namespace Ridgeline.Engine.Core;

/// <summary>
/// A set of data files that cannot be loaded. The message lists every problem found, each naming the
/// file and the entry, so a designer can mend them all in one go.
/// </summary>
public sealed class DataAssetException : Exception
{
    /// <summary>Makes the exception from the problems found.</summary>
    public DataAssetException(IReadOnlyList<string> problems)
        : base(problems.Count == 1 ? problems[0] : $"{problems.Count} problems in the data files:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}")
    {
        Problems = problems;
    }

    /// <summary>One line per problem.</summary>
    public IReadOnlyList<string> Problems { get; }
}
