using System.Numerics;
using Memfit.Platform.Engine.Host;

namespace Memfit.Shell;

/// <summary>Sends a cloud across the sky every one to three seconds.</summary>
public sealed class CloudSpawner : Component
{
    /// <summary>A canvas template holding a <see cref="CloudController"/>.</summary>
    public GameObject? cloudTemplate;

    /// <summary>Seconds until the next cloud.</summary>
    public float blinkEyeRate;

    /// <summary>Game time of the next cloud; 0 at first, so the first cloud comes at once.</summary>
    public float blinkEyeTime;

    /// <summary>
    /// The band of the screen a whole cloud keeps to, as fractions of the screen's height from its
    /// bottom (the scenery's sky: the scenery spans the screen's height at every shape); unset, a
    /// cloud starts between a quarter screen below and half a screen above the spawner.
    /// </summary>
    public (float Bottom, float Top)? SkyBand { get; set; }

    protected override void Update()
    {
        if (Time.GameTime <= blinkEyeTime || cloudTemplate is null)
        {
            return;
        }

        var w = Screen.Width;
        var h = Screen.Height;
        var cloud = Instantiate(cloudTemplate, Transform.Parent);
        cloud.SetActive(true);
        var flip = GameRandom.Range(0, 2) == 1 ? 1f : -1f;
        cloud.Transform.LocalScale = new Vector3(flip, 1f, 1f);
        var (low, high) = HeightRange(h);
        var r = GameRandom.Range(low, high);
        var start = Transform.Position + new Vector3(-w, r, 0f);
        cloud.Transform.Position = start;
        if (cloud.GetComponent<CloudController>() is { } controller)
        {
            controller.endPosition = new Vector2(start.X + (2 * w), start.Y);
        }

        var order = GameRandom.Range(1, 5);
        if (cloud.GetComponent<Canvas>() is { } canvas)
        {
            canvas.OverrideSorting = true;
            canvas.SortingOrder = order;
        }

        blinkEyeRate = GameRandom.Range(1f, 3f);
        blinkEyeTime = Time.GameTime + blinkEyeRate;
    }

    /// <summary>Where a cloud's centre may start, in pixels above the spawner: inside the sky band with its whole height.</summary>
    private (int Low, int High) HeightRange(int h)
    {
        if (SkyBand is not { } band)
        {
            return (-h / 4, h / 2);
        }

        var scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var half = (cloudTemplate?.RectTransform?.SizeDelta.Y ?? 0f) * scale / 2f;
        var y = Transform.Position.Y;
        var low = (int)MathF.Ceiling((band.Bottom * h) + half - y);
        var high = (int)MathF.Floor((band.Top * h) - half - y);
        return (low, Math.Max(low, high));
    }
}

/// <summary>
/// One cloud: drifts from its start to its end point at a random speed, then removes itself. When
/// the window changes size its path is stretched with the screen about the screen's centre, so it
/// stays at the same height of the scenery and goes on at the same pace.
/// </summary>
public sealed class CloudController : Component
{
    /// <summary>Screen units per second.</summary>
    public float speed;
    public float startTime;
    public float journeyLength;
    public Vector2 startPosition;
    public Vector2 endPosition;

    // The screen the path is measured on.
    private Vector2 _screen;

    protected override void Start()
    {
        startTime = Time.GameTime;
        startPosition = new Vector2(Transform.Position.X, Transform.Position.Y);
        var k = GameRandom.Range(100, 400);
        speed = k * Screen.Width / 1080f;
        journeyLength = Vector2.Distance(startPosition, endPosition);
        _screen = new Vector2(Screen.Width, Screen.Height);
    }

    protected override void Update()
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (screen != _screen && _screen.X > 0 && _screen.Y > 0)
        {
            var stretch = screen / _screen;
            startPosition = (startPosition - (_screen / 2f)) * stretch + (screen / 2f);
            endPosition = (endPosition - (_screen / 2f)) * stretch + (screen / 2f);
            speed *= stretch.X;
            journeyLength *= stretch.X;
            _screen = screen;
        }

        if (journeyLength <= 0f || speed <= 0f)
        {
            // A zero-width screen or a cloud without a path has nowhere to go.
            Destroy(GameObject);
            return;
        }

        var f = (Time.GameTime - startTime) * speed / journeyLength;
        var p = Vector2.Lerp(startPosition, endPosition, Math.Clamp(f, 0f, 1f));
        Transform.Position = new Vector3(p.X, p.Y, 0f);
        if (f >= 1f)
        {
            Destroy(GameObject);
        }
    }
}
