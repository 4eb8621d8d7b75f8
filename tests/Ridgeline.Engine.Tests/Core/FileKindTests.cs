/*
 * Checks that reading a data file refuses anything but a regular file within the size limit, and
 * says why. The first test goes through DataReader, which records a refusal as a problem; the
 * second calls FileKind directly to probe the limit and the folder case.
 */
using Ridgeline.Engine.Core;
using Ridgeline.Tests;

namespace Ridgeline.Engine.Tests.Core;

public sealed class FileKindTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so a case gets its own folder and Dispose removes
    /// it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ridgeline-filekind-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string> Kinds => [.. SpecialFiles.Kinds];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_data_file_that_is_not_a_regular_file_of_a_sane_size_is_a_problem_and_nothing_waits(string kind)
    {
        // On other systems the case passes without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var path = Path.Combine(_folder, "data.json");
        SpecialFiles.Make(path, kind);
        var problems = new DataProblems();

        Assert.False(DataReader.TryReadText(path, "data.json", problems, out _));

        var problem = Assert.Single(problems.All);
        // The message uses the display name handed in, not the full path.
        Assert.StartsWith("data.json: cannot be read (", problem);
        Assert.Contains(SpecialFiles.Reason(kind), problem);
    }

    [Fact]
    public void A_file_at_exactly_the_limit_is_read_and_one_byte_more_is_not()
    {
        var path = Path.Combine(_folder, "edge.txt");
        // Written as UTF-8 without a byte order mark, so 1000 letters are exactly 1000 bytes.
        File.WriteAllText(path, new string('x', 1000));
        Assert.True(FileKind.TryReadText(path, out var text, out _, maxBytes: 1000));
        Assert.Equal(1000, text.Length);
        File.AppendAllText(path, "x");
        Assert.False(FileKind.TryReadText(path, out _, out var reason, maxBytes: 1000));
        Assert.Contains("more than the 1000 bytes", reason);
        // The file is now over the limit used above, yet still regular: this check is about kind,
        // not size.
        Assert.Null(FileKind.NotARegularFile(path));
        Assert.Equal("a folder is in its place", FileKind.NotARegularFile(_folder));
    }
}
