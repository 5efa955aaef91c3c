using System.Numerics;
using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.Graphics;

/// <summary>
/// An orthographic camera looking down the z axis. Its view is <c>2 × OrthographicSize</c> world
/// units high (1920 by default) and as wide as the screen's aspect gives; its position is the
/// world point at the screen's centre. Screen points are pixels with the origin at the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 960f;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>The first active camera, or null.</summary>
    public static Camera? Main => GameHost.Current?.World.Render.MainCamera;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Math.Max(1, Screen.Height) / (2f * OrthographicSize);

    /// <summary>A world point to a screen point; z becomes the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var cam = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            ((world.X - cam.X) * ppu) + (Screen.Width / 2f),
            ((world.Y - cam.Y) * ppu) + (Screen.Height / 2f),
            world.Z - cam.Z);
    }

    /// <summary>A screen point to a world point; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var cam = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            ((screen.X - (Screen.Width / 2f)) / ppu) + cam.X,
            ((screen.Y - (Screen.Height / 2f)) / ppu) + cam.Y,
            screen.Z + cam.Z);
    }

    protected override void OnEnable() => GameObject.World.Render.Cameras.Add(this);

    protected override void OnDisable() => GameObject.World.Render.Cameras.Remove(this);
}
