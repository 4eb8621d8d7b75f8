[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Ridgeline.Desktop.Tests;

/// <summary>
/// Every test that opens a window shares one virtual screen and runs one at a time: two games on
/// one screen, or two screens started at once, make each other's screenshots and start-ups flaky.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DesktopCollection : ICollectionFixture<DesktopRun>
{
    public const string Name = "Desktop";
}
