namespace Memfit.Model;

// Placeholder so the game compiles; the real behaviour replaces this file.
public class InfectedApplicationModifier(ApplicationModel applicationModel, int roll) : IApplicationModifier
{
    private readonly ApplicationModel _applicationModel = applicationModel;
    private readonly int _infectionSpreadRoll = roll;

    public int InfectionSpreadRoll => _infectionSpreadRoll;

    public ApplicationModel Application => _applicationModel;

    public void Execute(CoreGame game)
    {
    }

    public ApplicationModifierType Type() => ApplicationModifierType.Infected;
}
