/*
 * Runs the one benchmark named by the first argument and returns its result as the exit code.
 */
namespace Ridgeline.Bench;

/// <summary>Frame-cost and allocation benchmarks; each scenario ends with a RESULT line.</summary>
public static class Program
{
    /// <summary>Runs the named scenario.</summary>
    public static int Main(string[] args)
    {
        // Without arguments the core scenario runs. Names must match exactly, in lower case.
        var scenario = args.Length > 0 ? args[0] : "core";
        switch (scenario)
        {
            case "core":
                return CoreBench.Run();
            case "render": return RenderBench.Run(args);
            case "fight":
                return FightBench.Run(args);
            case "nav":
                return NavBench.Run();
            case "animation":
                return AnimationBench.Run();
            case "physics":
                return PhysicsBench.Run();
            case "ui":
                return UiBench.Run();
            case "enemies":
                return EnemiesBench.Run();
            case "combat":
                return CombatBench.Run();
            case "balance":
                return BalanceBench.Run(args);
            case "startup":
                return StartupBench.Run(args);
            default:
                // Goes to the error stream, so redirected results stay free of it, and the exit
                // code 2 tells a wrong name from the 0 of a finished run. The list is written by
                // hand: a new case must be added here too.
                Console.Error.WriteLine($"Unknown scenario \"{scenario}\". Scenarios: core, render, fight, nav, animation, physics, ui, enemies, combat, balance, startup");
                return 2;
        }
    }
}
