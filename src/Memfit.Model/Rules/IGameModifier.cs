namespace Memfit.Model.Rules;

/// <summary>A rule that watches a whole game; it calls these from its own handlers of the game's events.</summary>
public interface IGameModifier
{
#pragma warning disable IDE1006 // the game's own lower-case names
    void onApplicationGenerated();

    void onApplicationAssigned(ApplicationModel model);
#pragma warning restore IDE1006
}
