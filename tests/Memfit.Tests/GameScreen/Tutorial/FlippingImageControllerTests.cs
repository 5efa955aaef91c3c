/*
 * Checks the tutorial popup that flips through a list of pictures: when it may open, how its
 * frames advance, when it is stored as seen, and how linked pages pass control to each other.
 * Popup builds one by hand, and the tests open it by one of its show methods or let it launch at
 * start. Time advances through the harness, with one picture per 0.2 seconds. The seen flag is a
 * setting stored under the popup's title, so a test that needs it preset does so before the popup
 * can read it.
 */
using Memfit.GameScreen.Tutorial;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;

namespace Memfit.Tests.GameScreen.Tutorial;

public sealed class FlippingImageControllerTests : IDisposable
{
    /// <summary>
    /// One shared clip, so Clicks can pick the popup's own sound out of everything the harness has
    /// recorded.
    /// </summary>
    private static readonly SoundClip Click = new("click", 8000, new float[8]);

    private readonly ScreenHarness _h = new();

    public void Dispose() => _h.Dispose();

    private static Sprite Frame(string name) => new(name, new PixelImage(2, 2));

    /// <summary>
    /// A popup as the screens build it: the component on a holder that stays active, the popup object
    /// beneath it with the two layers, frames named f0, f1 ... and second-layer entries where marked.
    /// </summary>
    private static FlippingImageController Popup(Transform canvas, string title, CoreGame.GameMode mode, int frames = 4, bool launch = false, string? second = null)
    {
        // The component sits on the holder and not on the popup object, so hiding the popup does
        // not deactivate the component that has to open it again.
        var holder = ScreenHarness.Ui($"{title}Holder", canvas);
        var popup = holder.AddComponent<FlippingImageController>();
        popup.PopupHandle = ScreenHarness.Ui(title, holder.Transform);
        popup.PrimaryPreview = ScreenHarness.Picture("Primary", popup.PopupHandle.Transform);
        popup.SecondaryPreview = ScreenHarness.Picture("Secondary", popup.PopupHandle.Transform);
        popup.ClickSFX = Click;
        popup.PopupTitle = title;
        popup.TutorialForGameMode = mode;
        popup.LaunchAtStart = launch;
        for (var i = 0; i < frames; i++)
        {
            // Both lists grow together so that an index means the same frame in each. A given
            // second string needs at least one character per frame: "x-x-" yields s0, null, s2,
            // null.
            popup.Sequence.Add(Frame($"f{i}"));
            popup.SecondarySequence.Add(second is not null && second[i] == 'x' ? Frame($"s{i}") : null);
        }

        return popup;
    }

    /// <summary>
    /// Counts from the start of the test, so expected values are running totals and not clicks
    /// since the last step.
    /// </summary>
    private int Clicks => _h.OneShots.Count(c => c == Click);

    private static bool Shown(FlippingImageController popup) => popup.PopupHandle!.ActiveSelf;

    [Fact]
    public void APopupOfTheOtherRuleSetStaysClosedAndSilent()
    {
        // The mode differs from the popup's own, so both ways of opening have to do nothing: no
        // picture, no click and no seen flag.
        StaticGameSettings.Mode = CoreGame.GameMode.OutOfMemory;
        var popup = _h.Load(c => Popup(c, "puzzle_tutorial", CoreGame.GameMode.BlockPuzzle));
        popup.ShowPopup();
        popup.ShowPopupNoSound();
        _h.Run(0.5f);
        Assert.False(Shown(popup));
        Assert.Equal(0, Clicks);
        Assert.Equal(0, _h.Settings.GetInt("puzzle_tutorial"));
    }

    [Fact]
    public void FourFramesShowEveryFifthOfASecondAndTheLastMarksThePopupSeen()
    {
        StaticGameSettings.Mode = CoreGame.GameMode.OutOfMemory;
        var popup = _h.Load(c => Popup(c, "stones", CoreGame.GameMode.OutOfMemory));
        popup.ShowPopup();
        Assert.True(Shown(popup));
        Assert.Equal(1, Clicks);

        // One entry per picture change: the frame name, the seen flag read in the same pass, and
        // the time rounded to tenths, which absorbs the drift of adding up frame times.
        var log = new List<(string Frame, int Seen, int Tenths)>();
        var last = string.Empty;
        var seenAt = -1f;
        // The state is read before the step, so the first entry is the picture that ShowPopup
        // itself put up at time zero.
        for (var t = 0f; t < 0.9f; t += ScreenHarness.Frame)
        {
            var name = popup.PrimaryPreview!.Sprite!.Name;
            var seen = _h.Settings.Saved.GetValueOrDefault("stones");
            if (name != last)
            {
                log.Add((name, seen, (int)MathF.Round(t * 10f)));
                last = name;
            }

            if (seen == 1 && seenAt < 0f)
            {
                seenAt = t;
            }

            _h.Host.Step(ScreenHarness.Frame);
        }

        // The flag turns 1 together with f3, the last picture, and the sequence then wraps to f0
        // at 0.8 seconds with the flag kept.
        Assert.Equal([("f0", 0, 0), ("f1", 0, 2), ("f2", 0, 4), ("f3", 1, 6), ("f0", 1, 8)], log);
        Assert.InRange(seenAt, 0.6f - (2 * ScreenHarness.Frame), 0.6f + (2 * ScreenHarness.Frame));
    }

    [Fact]
    public void WithSkipAtFirstFrameTheFirstPictureMarksItSeen()
    {
        var popup = _h.Load(c =>
        {
            var p = Popup(c, "unstable", CoreGame.GameMode.BlockPuzzle);
            // Set inside the builder, before the popup is opened. No time is run before the
            // assertion, so the flag must be saved by the opening call.
            p.SkipAtFirstFrame = true;
            return p;
        });
        popup.MaybeShowPopup();
        Assert.Equal(1, _h.Settings.Saved["unstable"]);
    }

    [Fact]
    public void ShowingAnOpenPopupPlaysNoClickAndDoesNotRewind()
    {
        var popup = _h.Load(c => Popup(c, "infected", CoreGame.GameMode.BlockPuzzle));
        popup.ShowPopup();
        // 0.25 seconds is past the first flip at 0.2, so f1 is showing when the popup is asked to
        // open again.
        _h.Run(0.25f);
        Assert.Equal("f1", popup.PrimaryPreview!.Sprite!.Name);
        popup.ShowPopup();
        popup.MaybeShowPopup();
        Assert.Equal(1, Clicks);
        // 0.45 seconds in total reaches f2. Had the second call rewound the popup, 0.2 seconds
        // from the start could not have got that far.
        _h.Run(0.2f);
        Assert.Equal("f2", popup.PrimaryPreview.Sprite!.Name);
    }

    /// <summary>
    /// Launching at start and MaybeShowPopup respect the stored flag; ShowPopup and
    /// ShowPopupNoSound open the popup regardless of it.
    /// </summary>
    public static TheoryData<string, int, bool> OpeningCases => new()
    {
        // how it is opened, stored seen flag, opens
        { "start", 0, true },
        { "start", 1, false },
        { "maybe", 0, true },
        { "maybe", 1, false },
        { "help", 1, true },
        { "challenge", 1, true },
    };

    [Theory]
    [MemberData(nameof(OpeningCases))]
    public void TheSeenFlagStopsOnlyTheAutomaticOpenings(string route, int seen, bool opens)
    {
        // Stored before the scene loads, because a launching popup reads it as it starts.
        _h.Settings.SetInt("multithreaded", seen);
        var popup = _h.Load(c =>
        {
            var p = Popup(c, "multithreaded", CoreGame.GameMode.BlockPuzzle, launch: route == "start");
            p.PopupHandle!.SetActive(route == "start"); // a launching popup is laid out open
            return p;
        });
        switch (route)
        {
            case "maybe":
                popup.MaybeShowPopup();
                break;
            case "help":
                popup.ShowPopup();
                break;
            case "challenge":
                popup.ShowPopupNoSound();
                break;
        }

        _h.Run(0.1f);
        Assert.Equal(opens, Shown(popup));
        // A popup that was refused must not have touched its picture either, so the sprite is
        // still null.
        Assert.Equal(opens, popup.PrimaryPreview!.Sprite is not null);
        // The pattern binds first, so this reads as opens and (maybe or help). A launch at start
        // and ShowPopupNoSound are silent, and a refused opening does not click.
        Assert.Equal(opens && route is "maybe" or "help" ? 1 : 0, Clicks);
    }

    [Fact]
    public void ALaunchingPopupOfAnotherRuleSetIsHiddenAtStart()
    {
        StaticGameSettings.Mode = CoreGame.GameMode.OutOfMemory;
        var popup = _h.Load(c => Popup(c, "puzzle", CoreGame.GameMode.BlockPuzzle, launch: true));
        Assert.False(Shown(popup));
    }

    [Fact]
    public void ClosingPageOneOpensPageTwoWhoseBackButtonReopensPageOneFromItsFirstFrame()
    {
        // The pages are linked in both directions: NextPopup is followed on closing, PreviousPopup
        // by the back button.
        var (one, two) = _h.Load(c =>
        {
            var first = Popup(c, "rules", CoreGame.GameMode.BlockPuzzle);
            var second = Popup(c, "rules2", CoreGame.GameMode.BlockPuzzle);
            first.NextPopup = second;
            second.PreviousPopup = first;
            first.PreviousButton = ScreenHarness.Ui("Back1", first.PopupHandle!.Transform);
            second.PreviousButton = ScreenHarness.Ui("Back2", second.PopupHandle!.Transform);
            return (first, second);
        });

        one.ShowPopup();
        // The first page has no PreviousPopup, so its back button is switched off when it opens.
        Assert.False(one.PreviousButton!.ActiveSelf);
        // Moves page one on to its third picture, so that the later return to f0 proves a reset.
        _h.Run(0.45f);
        one.HidePopup();
        Assert.Equal(2, Clicks); // the opening and the close; page two opens silently
        Assert.False(Shown(one));
        Assert.Equal(0, one.frame);
        Assert.True(Shown(two));
        Assert.True(two.PreviousButton!.ActiveSelf);

        _h.Run(0.3f);
        // Going back clicks once, closes page two and reopens page one silently.
        two.Previous();
        Assert.Equal(3, Clicks);
        Assert.False(Shown(two));
        Assert.True(Shown(one));
        Assert.Equal("f0", one.PrimaryPreview!.Sprite!.Name);

        one.Previous(); // no page before the first: nothing at all
        Assert.Equal(3, Clicks);
        Assert.True(Shown(one));
    }

    [Fact]
    public void AFrameWithoutASecondLayerSwitchesItOffAndTheNextWithOneSwitchesItOn()
    {
        var popup = _h.Load(c => Popup(c, "arrow", CoreGame.GameMode.BlockPuzzle, second: "x-x-"));
        popup.ShowPopupNoSound();
        var layer = popup.SecondaryPreview!;
        var log = new List<string>();
        // Samples at 0, 0.2, 0.4 and 0.6 seconds, once per frame of the pattern. The layer must be
        // disabled for a null entry, or the picture of the frame before would stay visible.
        for (var i = 0; i < 4; i++)
        {
            log.Add(layer.Enabled ? layer.Sprite!.Name : "off");
            _h.Run(0.2f);
        }

        Assert.Equal(["s0", "off", "s2", "off"], log);
    }

    [Fact]
    public void AClosedPopupStopsTurningItsPictures()
    {
        var popup = _h.Load(c => Popup(c, "closed", CoreGame.GameMode.BlockPuzzle));
        popup.ShowPopupNoSound();
        _h.Run(0.25f);
        popup.HidePopup();
        // A popup that kept turning would reach its last frame within this second and store the
        // flag, so the 0 below shows that closing really stops it.
        _h.Run(1f);
        Assert.Equal(0, popup.frame);
        Assert.Equal(0, _h.Settings.GetInt("closed"));
    }

    [Fact]
    public void PopupsThatKeepTheDefaultTitleShareOneSeenFlag()
    {
        // The two popups differ as objects but share a title, and the title is the settings key.
        // Seeing the first therefore keeps the second from opening by itself.
        var (first, second) = _h.Load(c =>
        {
            var a = Popup(c, "default", CoreGame.GameMode.BlockPuzzle, frames: 1);
            var b = Popup(c, "default", CoreGame.GameMode.BlockPuzzle, frames: 1);
            return (a, b);
        });
        first.MaybeShowPopup();
        Assert.Equal(1, _h.Settings.Saved["default"]); // one frame: the last frame at once
        first.HidePopup();
        second.MaybeShowPopup();
        Assert.False(Shown(second));
    }
}
