using System.Numerics;
using Memfit.GameScreen;
using Memfit.Model.GameSettings;
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Host;

namespace Memfit.Shell;

/// <summary>
/// Makes a monster's eye blink at random intervals and turn toward the finger, or toward the
/// shape being dragged.
/// </summary>
public sealed class EyeBlinkRandomizer : Component
{
    public float blinkEyeRate;
    public Animator? anim;
    public float blinkEyeTime;

    /// <summary>The part that turns toward the target; may be empty, then the eye only blinks.</summary>
    public GameObject? Eye;

    /// <summary>True when the eye is an interface element rather than a world sprite.</summary>
    public bool OnCanvas;

    /// <summary>Turns <see cref="Eye"/> so its upward axis points at the target.</summary>
    public void RotateEye()
    {
        if (Eye is null)
        {
            return;
        }

        // The drag's point: the dragged shape relative to the screen centre, zero while nothing is dragged.
        var target = ShapeDragHandler.LookAtPoint;
        if (target.Length() < 0.00001f)
        {
            var mouse = Input.MousePosition;
            target = new Vector3(mouse.X, mouse.Y, 0f);
        }
        else
        {
            // The drag reports its point from the screen centre; eyes aim in screen pixels.
            target += new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
        }

        if (StaticGameSettings.NonCanvasRenderMode && !OnCanvas && Camera.Main is { } camera)
        {
            target = camera.ScreenToWorldPoint(target);
        }

        var own = Transform.Position;
        var angle = (MathF.Atan2(target.Y - own.Y, target.X - own.X) * 180f / MathF.PI) - 90f;
        Eye.Transform.Rotation = angle;
    }

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        blinkEyeRate = GameRandom.Range(1f, 10f);
        blinkEyeTime = Time.GameTime + blinkEyeRate;
        RotateEye();
    }

    protected override void Update()
    {
        if (Time.GameTime > blinkEyeTime)
        {
            anim?.SetTrigger("Blink");
            blinkEyeRate = GameRandom.Range(1f, 10f);
            blinkEyeTime = Time.GameTime + blinkEyeRate;
        }

        RotateEye();
    }
}
