namespace Ridgeline.Game.Tests;

/// <summary>The checkout the tests were built from, for tests that read its sources or its README.</summary>
public static class Repository
{
    /// <summary>The folder holding Ridgeline.sln, above the test's own folder.</summary>
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ridgeline.sln")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("Cannot find Ridgeline.sln above " + AppContext.BaseDirectory);
        }
    }
}
