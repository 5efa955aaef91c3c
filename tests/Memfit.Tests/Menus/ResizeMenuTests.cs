using System.Numerics;
using Memfit.Content;
using Memfit.Menus;
using Memfit.Tests.Layout;

namespace Memfit.Tests.Menus;

/// <summary>
/// The menu screens and their popups while the window changes size (the screen 1920 pixels high, so
/// pixels are canvas units; 810 is a 405 x 960 window): each is laid out as a fresh build at the new width.
/// </summary>
public sealed class ResizeMenuTests
{
    private static readonly int[] Widths = [810, 720, 1080];

    public static TheoryData<string, string> Screens() => new()
    {
        { SceneNames.Consent, string.Empty },
        { SceneNames.MainMenu, string.Empty },
        { SceneNames.MainMenu, "Canvas/PopUpWelcome" },
        { SceneNames.MainMenu, "Canvas/PopUpOffer" },
        { SceneNames.MainMenu, "Canvas/PopUpAchievements" },
        { SceneNames.LevelSelection, string.Empty },
        { SceneNames.Shop, string.Empty },
        { SceneNames.Shop, "Canvas/ConfirmationPopUpWithCollectible" },
        { SceneNames.Shop, "Canvas/PopUpWithCollectible" },
    };

    private static MenuFixture Open(string scene, string popup, int width)
    {
        // Every hat owned, so the menu's strip of hats is at its widest.
        var menus = new MenuFixture(scene == SceneNames.Consent ? null : MenuFixture.StoredProfile(0, [.. HatArt.All]), width: width);
        menus.Start(scene);
        if (popup.Length > 0)
        {
            menus.Find(popup).SetActive(true);
        }
        else if (scene == SceneNames.MainMenu)
        {
            // The arcade sub-menu and the resume button too.
            foreach (var child in menus.Find("Canvas/UiElementsCanvas").Transform.Children)
            {
                child.GameObject.SetActive(true);
            }
        }

        menus.Host.StepSeconds(1f);
        return menus;
    }

    // The screen's canvas without the wandering monsters, which walk on their own.
    private static Dictionary<string, (Vector3 Position, Vector3 Scale)> Layout(MenuFixture menus) =>
        LayoutSnapshot.Of(menus.Find("Canvas"), o => o.Name == "Meadow");

    [Theory]
    [MemberData(nameof(Screens))]
    public void After_each_resize_a_menu_screen_is_laid_out_as_a_fresh_build_and_nothing_is_cut(string scene, string popup)
    {
        var resized = new List<Dictionary<string, (Vector3, Vector3)>>();
        using (var menus = Open(scene, popup, 1080))
        {
            foreach (var width in Widths)
            {
                menus.Host.HeadlessRenderer.ScreenWidth = width;
                menus.Host.StepFrames(2);
                Assert.Equal(scene, menus.Active);
                // The wanderers walk to within 64 units of the sides, partly past them, on any canvas.
                var shown = popup.Length > 0 ? [menus.Find(popup)] : menus.Find("Canvas").Transform.Children.Select(c => c.GameObject).Where(c => c.Name != "Meadow");
                Assert.Empty(shown.SelectMany(piece => CanvasEdges.PicturesPastTheSides(piece, width)));
                resized.Add(Layout(menus));
                if (scene == SceneNames.MainMenu)
                {
                    // The wanderers keep to the canvas.
                    foreach (var walker in menus.Find("Canvas/Meadow").Transform.Children)
                    {
                        Assert.InRange(walker.GameObject.RectTransform!.AnchoredPosition.X, 64f, width - 64f);
                    }
                }
            }
        }

        for (var i = 0; i < Widths.Length; i++)
        {
            using var fresh = Open(scene, popup, Widths[i]);
            Assert.Empty(LayoutSnapshot.Differences(Layout(fresh), resized[i]));
        }
    }
}
