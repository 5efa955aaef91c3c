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
        var r = GameRandom.Range(-h / 4, h / 2);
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
}

/// <summary>One cloud: drifts from its start to its end point at a random speed, then removes itself.</summary>
public sealed class CloudController : Component
{
    /// <summary>Screen units per second.</summary>
    public float speed;
    public float startTime;
    public float journeyLength;
    public Vector2 startPosition;
    public Vector2 endPosition;

    protected override void Start()
    {
        startTime = Time.GameTime;
        startPosition = new Vector2(Transform.Position.X, Transform.Position.Y);
        var k = GameRandom.Range(100, 400);
        speed = k * Screen.Width / 1080f;
        journeyLength = Vector2.Distance(startPosition, endPosition);
    }

    protected override void Update()
    {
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
