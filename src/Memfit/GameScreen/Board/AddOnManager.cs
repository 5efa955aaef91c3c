using Memfit.Model.GameSettings;
using Memfit.Model.Rules;

namespace Memfit.GameScreen.Board;

/// <summary>
/// The hats of one board: which monster wears which hat, and the hats nobody wears yet. A monster
/// keeps what it got (a hat or none) for its whole life; hats of finished monsters go back to the pool.
/// </summary>
public class AddOnManager
{
    /// <summary>Application to the hat it wears, or null when it got none. Kept in insertion order.</summary>
    public readonly OrderedDictionary<ApplicationModel, Sprite?> AddOns = [];

    /// <summary>Hats nobody wears, in the order they are handed out.</summary>
    public readonly List<Sprite> sprites;

    /// <summary>The given list becomes the pool itself, not a copy.</summary>
    public AddOnManager(List<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        this.sprites = sprites;
    }

    /// <summary>A new pool of the equipped hats, shuffled by random keys of 1 to 99 (ties keep catalogue order).</summary>
    public static AddOnManager FromEquippedHats()
    {
        var equipped = StaticGameSettings.Profile.GetEquippedAddOns();
        var keyed = new List<(int Key, Sprite Sprite)>();
        foreach (var hat in equipped)
        {
            if (hat.Sprite is { } sprite)
            {
                keyed.Add((GameRandom.Range(1, 100), sprite));
            }
        }

        // OrderBy is stable, which keeps equal keys in catalogue order.
        return new AddOnManager([.. keyed.OrderBy(k => k.Key).Select(k => k.Sprite)]);
    }

    public Sprite? GetAddOn(ApplicationModel applicationModel)
    {
        if (AddOns.TryGetValue(applicationModel, out var worn))
        {
            return worn;
        }

        CollectFinished();
        if (sprites.Count == 0)
        {
            AddOns.Add(applicationModel, null);
            return null;
        }

        var hat = sprites[0];
        sprites.RemoveAt(0);
        AddOns.Add(applicationModel, hat);
        return hat;
    }

    /// <summary>Gives a finished monster's hat back; only the cell that shows that very hat returns it.</summary>
    public void ReturnSprite(ApplicationModel? applicationModel, Sprite? sprite)
    {
        if (applicationModel is null || !AddOns.TryGetValue(applicationModel, out var worn) || !ReferenceEquals(worn, sprite) || !applicationModel.HasFinished)
        {
            return;
        }

        AddOns.Remove(applicationModel);
        if (sprite is not null)
        {
            sprites.Add(sprite);
        }
    }

    // Hats whose clearing never returned them (a line took the head cell early) come back here.
    private void CollectFinished()
    {
        var finished = new List<ApplicationModel>();
        foreach (var (app, hat) in AddOns)
        {
            if (app.HasFinished)
            {
                finished.Add(app);
                if (hat is not null)
                {
                    sprites.Add(hat);
                }
            }
        }

        foreach (var app in finished)
        {
            AddOns.Remove(app);
        }
    }
}
