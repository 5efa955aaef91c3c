/*
 * Checks that each listed white mark is drawn directly after eight dark copies of itself, which
 * form its rim. The test opens the mark's scene with the game or menu fixture, lets it settle,
 * records one frame and finds the mark's white draw with FaceOf. The eight draws just before it in
 * the list are then compared with it.
 */
using Memfit.Menus;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Headless;
using Memfit.Tests.GameScreen.Screen;
using Memfit.Tests.Menus;

namespace Memfit.Tests.Layout;

/// <summary>The white marks on the sky, where a cloud may pass behind them, are drawn inside a dark rim.</summary>
public sealed class SkyMarkTests
{
    public static TheoryData<string, string> Marks => new()
    {
        { SceneNames.Consent, "Canvas/Title" },
        { SceneNames.MainMenu, "Canvas/Title" },
        { SceneNames.MainMenu, "Canvas/MuteButton/Icon" },
        { SceneNames.MainMenu, "Canvas/UiElementsCanvas/ChallengesTitle" },
        { SceneNames.LevelSelection, "Canvas/Title" },
        { SceneNames.LevelSelection, "Canvas/Page" },
        { SceneNames.Shop, "Canvas/Title" },
        { SceneNames.Gameplay, "MainCanvas/MuteButton/Icon" },
        { SceneNames.Gameplay, "MainCanvas/PlaceAllMonstersTitle" },
        { SceneNames.Gameplay, "MainCanvas/NonSolitaireSubtitle" },
        { SceneNames.Gameplay, "MainCanvas/MonstersLeftText" },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void A_white_mark_on_the_sky_is_drawn_over_eight_dark_copies_of_itself_all_round(string scene, string path)
    {
        using var game = scene == SceneNames.Gameplay ? new GameScreenFixture(spriteBoard: true) : null;
        // The consent scene starts without a stored profile, the other menus with one.
        using var menus = game is null ? new MenuFixture(scene == SceneNames.Consent ? null : MenuFixture.StoredProfile(0)) : null;
        HeadlessHost host;
        if (game is not null)
        {
            // A level that is not solitaire is launched because NonSolitaireSubtitle is among the
            // marks, and each mark must be active to be checked.
            var level = new CustomLevelParameters { Name = "World_1_Level_2", WorldSet = 1, GameMode = CoreGame.GameMode.BlockPuzzle, BoardWidth = 6, BoardHeight = 6, Goal = 12, IsSolitaire = false };
            game.LaunchLevel(level, DealingFactory.Of(Shape.ShapeType.Single));
            host = game.Host;
        }
        else
        {
            menus!.Start(scene);
            host = menus.Host;
        }

        host.StepSeconds(1f);
        var mark = host.FindObject(path)!;
        Assert.True(mark.ActiveInHierarchy, path);
        // Recording starts after the settling second, so the one frame stepped next is the frame
        // examined.
        host.HeadlessRenderer.Record = true;
        host.StepFrames(1);

        var draws = host.HeadlessRenderer.LastFrame;
        var face = FaceOf(mark, draws);
        // Fails both when the mark is not found, as FaceOf then gives -1, and when fewer than
        // eight draws come before it.
        Assert.True(face >= 8, $"{path} is drawn at {face}");
        // With the face at index 20, this takes the draws 12 to 19.
        var rim = draws.Skip(face - 8).Take(8).ToList();
        Assert.All(rim, d =>
        {
            // Describe has to agree between copy and face, while colour is tested apart: at least
            // 0.6 opaque, and channels that add up to less than 0.9.
            Assert.Equal(draws[face].Describe(), d.Describe());
            var c = d.Kind == DrawKind.Text ? d.Text.Color : d.Quad.Tint;
            Assert.True(c.A >= 0.6f && c.R + c.G + c.B < 0.9f, $"{path}'s rim is {c}");
        });
    }

    // The draw of the mark itself: its words or its picture in white.
    private static int FaceOf(GameObject mark, IReadOnlyList<DrawRecord> draws)
    {
        var text = mark.GetComponent<Text>();
        var image = mark.GetComponent<Image>();
        // Searching from the end finds the topmost match. Requiring pure white keeps the dark
        // copies, which carry the same words or sprite, from being taken for the face.
        for (var i = draws.Count - 1; i >= 0; i--)
        {
            var d = draws[i];
            if ((text is not null && d.Kind == DrawKind.Text && d.Text.Text == text.Value && d.Text.Color == Color.White)
                || (image is not null && d.Kind == DrawKind.Quad && d.Quad.Name == image.Sprite?.Name && d.Quad.Tint == Color.White))
            {
                return i;
            }
        }

        return -1;
    }
}
