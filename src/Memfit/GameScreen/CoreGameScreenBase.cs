using Memfit.GameScreen.Tutorial;
using Memfit.Model;
using Memfit.Platform;

namespace Memfit.GameScreen;

public class CoreGameScreenBase : Component
{
    public Canvas? MainCanvas;
    public CoreGame? CoreGame;
    public GameObject? Board;
    public GameObject? BoardBacklight;
    public GameObject? MemorySlotTemplate;
    public GameObject? MemorySlotClickableTemplate;
    public GameObject? BoardCanvas;
    public Text? score;
    public GameObject? challengeTierUpdater;
    public FlippingImageController? StonesMonsterPopup;

    public virtual void InitializeUI()
    {
    }
}
