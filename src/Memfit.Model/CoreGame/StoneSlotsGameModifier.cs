/*
 * Listens to a game's events and passes on newly generated and newly assigned applications to its
 * own two hooks. The constructor subscribes, so creating the object is all it takes to attach it
 * to a game.
 */
namespace Memfit.Model;

// Placeholder so the game compiles; the real stone rule replaces this file.
public class StoneSlotsGameModifier : IGameModifier
{
    public CoreGame CoreGame;

    public StoneSlotsGameModifier(CoreGame coreGame)
    {
        CoreGame = coreGame;
        coreGame.ApplicationAssigned += CoreGame_ApplicationAssigned;
        coreGame.NewUnassignedApplication += CoreGame_NewUnassignedApplication;
    }

    public void CoreGame_NewUnassignedApplication(object? sender, CoreGame.ApplicationEventArgs e)
    {
        // An application announced while resuming is not a new one, so it does not count as
        // generated.
        if (!e.Resuming)
        {
            onApplicationGenerated();
        }
    }

    public void CoreGame_ApplicationAssigned(object? sender, CoreGame.ApplicationEventArgs e)
    {
        if (e.ApplicationModel is not null)
        {
            onApplicationAssigned(e.ApplicationModel);
        }
    }

#pragma warning disable IDE1006 // the game's own lower-case names
    public void onApplicationGenerated()
    {
    }

    public void onApplicationAssigned(ApplicationModel model)
    {
    }
#pragma warning restore IDE1006
}
