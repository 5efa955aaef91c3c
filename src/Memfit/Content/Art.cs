using Memfit.Platform.Services;

namespace Memfit.Content;

/// <summary>
/// The game's picture catalogue. Every picture is drawn by code (or read from the picture cache)
/// the first time it is asked for and kept until <see cref="LetGo"/>: a picture handed on to a
/// texture is held there, and is drawn or read again when asked for after nobody holds it.
/// </summary>
public static class Art
{
    /// <summary>Units (and pixels) per board cell.</summary>
    public const int CellSize = 128;

    /// <summary>
    /// Side of every monster, shade and stone piece. A piece is centred on its cell and reaches
    /// half a cell into each neighbour, so the cell itself is the middle 128 by 128 pixels.
    /// </summary>
    public const int PieceSize = 256;

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static readonly List<string> Order = [];

    static Art()
    {
        MonsterArt.Register(Add);
        EyeArt.Register(Add);
        HatArt.Register(Add);
        BoardArt.Register(Add);
        UiArt.Register(Add);
        SceneryArt.Register(Add);
        OverlayArt.Register(Add);
        TutorialArt.Register(Add);
        SceneryArt.RegisterSides(Add);
    }

    /// <summary>
    /// Where drawn pictures are kept between runs; none until the game asks for one
    /// (<see cref="UseUserCache"/>), so tests and tools draw everything themselves.
    /// </summary>
    public static PictureCache? Cache { get; set; }

    /// <summary>
    /// Keeps pictures in the user's cache folder, under this build of the drawing code: a new
    /// build draws them afresh.
    /// </summary>
    public static void UseUserCache() =>
        Cache = new PictureCache(PictureCache.UserFolder(), $"{typeof(Art).Assembly.ManifestModule.ModuleVersionId}/{typeof(PixelImage).Assembly.ManifestModule.ModuleVersionId}");

    /// <summary>Every picture name, in catalogue order.</summary>
    public static IReadOnlyList<string> Names => Order;

    public static bool Contains(string name) => Entries.ContainsKey(name);

    /// <summary>The size a picture has, known without drawing it.</summary>
    public static (int Width, int Height) SizeOf(string name) => Find(name).Size;

    /// <summary>The picture of that name, drawn on first use. An unknown name is a fault of the caller.</summary>
    public static PixelImage Get(string name) => Find(name).Get();

    /// <summary>
    /// The catalogue stops keeping the picture: whoever holds it keeps it as long as they need it,
    /// and it is handed out again while they do; once nobody does it is drawn or read again.
    /// </summary>
    public static void LetGo(string name) => Find(name).LetGo();

    /// <summary>Draws every picture now, so that no frame pays for it later.</summary>
    public static void BuildAll()
    {
        foreach (var name in Order)
        {
            _ = Entries[name].Get();
        }
    }

    private static Entry Find(string name) =>
        Entries.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException($"No picture named \"{name}\".");

    private static void Add(string name, int width, int height, Func<PixelImage> build)
    {
        if (!Entries.TryAdd(name, new Entry((width, height), () => Cache is { } cache ? cache.GetOrPaint(name, width, height, build) : build())))
        {
            throw new InvalidOperationException($"Picture \"{name}\" is registered twice.");
        }

        Order.Add(name);
    }

    private sealed class Entry((int Width, int Height) size, Func<PixelImage> make)
    {
        private readonly Lock _gate = new();
        private Lazy<PixelImage>? _kept;
        private WeakReference<PixelImage>? _handedOn;

        public (int Width, int Height) Size { get; } = size;

        public PixelImage Get()
        {
            Lazy<PixelImage> kept;
            lock (_gate)
            {
                if (_kept is null && _handedOn?.TryGetTarget(out var held) == true)
                {
                    return held;
                }

                // One drawing at a time: a thread that asks meanwhile waits for it.
                kept = _kept ??= new Lazy<PixelImage>(make);
            }

            return kept.Value;
        }

        public void LetGo()
        {
            lock (_gate)
            {
                if (_kept is { IsValueCreated: true } kept)
                {
                    _handedOn = new WeakReference<PixelImage>(kept.Value);
                    _kept = null;
                }
            }
        }
    }
}

/// <summary>How each art module hands its pictures to the catalogue.</summary>
public delegate void ArtRegistrar(string name, int width, int height, Func<PixelImage> build);
