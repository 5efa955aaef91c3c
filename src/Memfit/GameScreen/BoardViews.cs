/*
 * Hands the sprite board screen its particle layer, pop clips and two stone clips; a screen of
 * another type is left unchanged, and a null one throws.
 */
using Memfit.Content;
using Memfit.GameScreen.Board;
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Tutorial;
using Memfit.GameScreen.Widgets;
using Memfit.Platform;

namespace Memfit.GameScreen;

/// <summary>The scene data of the board views: cell templates, particles and the board's sounds.</summary>
public static class BoardViews
{
    public static void Configure(CoreGameScreenBase screen, Transform templates, GameObject particlesLayer, GameObject board)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (screen is NonCanvasCoreGameScreen sprite)
        {
            sprite.ParticlesLayer = particlesLayer;
            // The clips are fetched now, in PopClips order, and the pop bag's indexes refer to
            // this array.
            sprite.PopSFX = Sounds.PopClips.Select(Sounds.Get).ToArray();
            sprite.stoneSlotClip = Sounds.Get("stoneForm");
            sprite.stoneFallClip = Sounds.Get("stoneFall");
        }
    }
}
