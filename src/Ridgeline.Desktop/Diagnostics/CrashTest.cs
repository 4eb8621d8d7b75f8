namespace Ridgeline.Desktop.Diagnostics;

/// <summary>The failure <c>--crash-test</c> provokes, so the crash report can be proved on a real run.</summary>
public sealed class CrashTest : Exception
{
    /// <summary>Its message, which the report and the console carry.</summary>
    public const string Text = "Crash test: thrown on purpose after the first frame.";

    private CrashTest()
        : base(Text)
    {
    }

    /// <summary>Throws it.</summary>
    public static void Throw() => throw new CrashTest();
}
