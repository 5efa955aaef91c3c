using System.Numerics;

namespace Memfit.Platform.Engine.Backends;

/// <summary>
/// What the engine needs from a graphics back end. Coordinates passed here are screen pixels with
/// the origin at the top left and y pointing down (the engine converts from its y-up spaces).
/// Every call comes from the main thread. A frame is <see cref="BeginFrame"/>, draws,
/// (end-of-frame routines, which may call <see cref="CaptureScreen"/>), then <see cref="EndFrame"/>.
/// </summary>
public interface IRenderer
{
    /// <summary>The drawable size in pixels; may change between frames when the window is resized.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    void BeginFrame(Color clear);

    /// <summary>Presents the frame.</summary>
    void EndFrame();

    /// <summary>
    /// Draws a textured (or, without texture, solid) quad. The back end uploads
    /// <see cref="Texture.Source"/> the first time it meets a texture and keeps its own handle in
    /// <see cref="Texture.BackendHandle"/>.
    /// </summary>
    void DrawQuad(in QuadDraw quad);

    /// <summary>Draws one piece of text (it may contain line breaks) with its top-left corner at the position.</summary>
    void DrawText(in TextDraw text);

    /// <summary>Size in pixels of the text as <see cref="DrawText"/> would draw it.</summary>
    Vector2 MeasureText(Font? font, string text, float fontSize);

    /// <summary>
    /// Starts a mask: later draws with <see cref="MaskInteraction.VisibleInside"/> appear only where
    /// the shape's texture is opaque, those with <see cref="MaskInteraction.VisibleOutside"/> only
    /// where it is not. The shape itself is drawn only when <paramref name="showShape"/> is true.
    /// Masks do not nest; a new one replaces the old.
    /// </summary>
    void BeginMask(in QuadDraw shape, bool showShape);

    void EndMask();

    /// <summary>Copies what has been drawn so far this frame into a new texture of the screen's size.</summary>
    Texture CaptureScreen();

    /// <summary>A texture that can be drawn into with <see cref="CopyTexture"/>, cleared to transparent.</summary>
    Texture CreateRenderTarget(int width, int height);

    /// <summary>
    /// Copies the whole of <paramref name="source"/> into <paramref name="target"/> (a render target)
    /// with its top-left corner at (x, y) pixels of the target, y down.
    /// </summary>
    void CopyTexture(Texture source, Texture target, int x, int y);

    /// <summary>Frees the back end's resources of a texture; it must not be drawn afterwards.</summary>
    void ReleaseTexture(Texture texture);
}

/// <summary>How a draw relates to the current mask.</summary>
public enum MaskInteraction
{
    None,
    VisibleInside,
    VisibleOutside,
}

/// <summary>
/// One quad. <see cref="Position"/> is where the pivot lands; <see cref="Size"/> is the drawn size
/// in pixels; <see cref="Pivot"/> is a fraction of the size from the top-left; <see cref="Rotation"/>
/// is in degrees, clockwise on screen, about the pivot. <see cref="SourceRect"/> is in texture pixels
/// (top-left origin); a flip mirrors the source inside the quad.
/// </summary>
public readonly record struct QuadDraw(
    Texture? Texture,
    Rect SourceRect,
    Vector2 Position,
    Vector2 Size,
    Vector2 Pivot,
    float Rotation,
    Color Tint,
    Material? Material,
    MaskInteraction Mask,
    bool FlipX,
    bool FlipY)
{
    /// <summary>What is drawn (the sprite's name), for recorders and debugging; back ends may ignore it.</summary>
    public string? Name { get; init; }
}

/// <summary>One piece of text at its top-left corner, rotated clockwise about that corner.</summary>
public readonly record struct TextDraw(
    Font? Font,
    string Text,
    Vector2 Position,
    float FontSize,
    float Rotation,
    Color Color,
    MaskInteraction Mask);
