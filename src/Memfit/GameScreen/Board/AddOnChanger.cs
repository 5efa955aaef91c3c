namespace Memfit.GameScreen.Board;

/// <summary>The hat holder of a canvas cell.</summary>
public class AddOnChanger : Component
{
    public Image? image;
    public List<Sprite> sprites = [];
}
