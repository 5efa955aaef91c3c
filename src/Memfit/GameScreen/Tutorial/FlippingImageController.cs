using Memfit.Platform;

namespace Memfit.GameScreen.Tutorial;

public class FlippingImageController : Component
{
    public void MaybeShowPopup()
    {
    }
}
