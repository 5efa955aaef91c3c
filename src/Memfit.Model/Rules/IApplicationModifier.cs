namespace Memfit.Model.Rules;

public enum ApplicationModifierType
{
    None = 0,
    Infected = 1,
    Unstable = 2,
    Multithreaded = 3,
    Arrow = 4,
}

/// <summary>A behaviour of one placed application, run once per clock step.</summary>
public interface IApplicationModifier
{
    void Execute(CoreGame game);

    ApplicationModifierType Type();
}
