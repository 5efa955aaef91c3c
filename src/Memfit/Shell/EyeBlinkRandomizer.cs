using Memfit.Platform;

namespace Memfit.Shell;

public sealed class EyeBlinkRandomizer : Component
{
    public Animator? anim;
    public GameObject? Eye;
    public bool OnCanvas;
}
