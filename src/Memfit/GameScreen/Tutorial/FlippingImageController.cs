using Memfit.Platform;

namespace Memfit.GameScreen;

public sealed class FlippingImageController : Component
{
    public GameObject? PopupHandle;

    public void ShowPopup()
    {
    }

    public void ShowPopupNoSound()
    {
    }

    public void MaybeShowPopup()
    {
    }
}
