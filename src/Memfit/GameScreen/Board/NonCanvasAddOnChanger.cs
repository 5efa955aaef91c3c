namespace Memfit.GameScreen.Board;

/// <summary>The hat holder of a sprite cell.</summary>
public class NonCanvasAddOnChanger : Component
{
    public SpriteRenderer? image;
    public List<Sprite> sprites = [];
}
