/*
 * Carries plain settings on an object and runs no logic itself.
 */
using System.Numerics;
using Memfit.Platform;

namespace Memfit.Shell;

public sealed class ParticleController : Component
{
    public float duration = 1f;
    /// <summary>
    /// Zero until assigned, as is endScale.
    /// </summary>
    public Vector3 endPosition;
    public Vector2 endScale;
}
