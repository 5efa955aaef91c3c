namespace Memfit.Model;

// Placeholder so the game compiles; the real behaviour replaces this file.
public class MultiThreadedApplicationModifier(ApplicationModel applicationModel) : IApplicationModifier
{
    public ApplicationModel Application { get; } = applicationModel;

    public void Execute(CoreGame game)
    {
    }

    public ApplicationModifierType Type() => ApplicationModifierType.Multithreaded;
}
