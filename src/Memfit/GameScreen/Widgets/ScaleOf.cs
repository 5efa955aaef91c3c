using System.Numerics;
using Memfit.Model;
using Memfit.Platform;

namespace Memfit.GameScreen.Widgets;

/// <summary>Lets the model's bar helper scale an engine transform.</summary>
internal readonly struct ScaleOf(Transform transform) : ILocalScale
{
    public Vector3 LocalScale
    {
        get => transform.LocalScale;
        set => transform.LocalScale = value;
    }
}
