namespace Ridgeline.Game.Tests.EnemyAI;

/// <summary>An action that writes its label into a shared journal each time it runs.</summary>
public sealed class NoteAction : FSMAction
{
    public List<string> Journal = [];
    public string Label = "";

    public override void Execute(BaseStateMachine stateMachine) => Journal.Add(Label);
}

/// <summary>A decision with a set answer that counts how often it is asked.</summary>
public sealed class FixedDecision : Decision
{
    public bool Answer;
    public int Calls;

    public FixedDecision(bool answer) => Answer = answer;

    public override bool Decide(BaseStateMachine state)
    {
        Calls++;
        return Answer;
    }
}

/// <summary>Shorthands for building small graphs in code.</summary>
public static class Graph
{
    public static State StateOf(string name, List<string> journal, params Transition[] transitions) => new()
    {
        name = name,
        Action = [new NoteAction { Label = name, Journal = journal }],
        Transitions = [.. transitions],
    };

    public static Transition When(Decision decision, BaseState? onTrue, BaseState? onFalse) =>
        new() { Decision = decision, TrueState = onTrue, FalseState = onFalse };
}
