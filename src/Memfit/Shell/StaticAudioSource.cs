using Memfit.Platform;

namespace Memfit.Shell;

public sealed class StaticAudioSource : Component
{
    public static AudioSource? AudioSource { get; set; }
}
