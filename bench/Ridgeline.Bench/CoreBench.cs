namespace Ridgeline.Bench;

internal static class CoreBench
{
    public static int Run() => 0;
}
