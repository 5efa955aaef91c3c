using Memfit.Platform;

namespace Memfit.GameScreen.Board;

public class NonCanvasCoreGameScreen : CoreGameScreenBase
{
    public GameObject? ParticlesLayer;
    public GameObject? ParticleTemplate;
    public SoundClip[] PopSFX = [];
    public SoundClip? stoneSlotClip;
    public SoundClip? stoneFallClip;
}
