using System.Numerics;
using Memfit.Content;
using Memfit.Model;
using Memfit.Platform;

namespace Memfit.Menus;

/// <summary>The inactive templates the menus copy their hat and level buttons from.</summary>
public static class MenuTemplates
{
    public const float HatButtonSize = 136f;

    private static AnimatorController? _checkmark;

    /// <summary>A hat button: fill, frame and the hat icon; a click runs <see cref="CollectibleButtonController.OnToggle"/>.</summary>
    public static GameObject HatButton(Transform parent)
    {
        var root = MenuUi.Rect("HatButton", parent, Vector2.Zero, new Vector2(HatButtonSize, HatButtonSize));
        var fill = MenuUi.Picture("Fill", root.Transform, "hatButtonFill", Vector2.Zero, root.RectTransform!.SizeDelta, MenuUi.Display(Color2.Yellow));
        fill.RaycastTarget = true;
        var frame = MenuUi.Picture("Frame", root.Transform, "hatButtonFrame", Vector2.Zero, root.RectTransform.SizeDelta, MenuUi.Display(Color2.YellowShade));
        var icon = MenuUi.Picture("Icon", root.Transform, "cap", new Vector2(0f, 2f), new Vector2(HatButtonSize * 0.78f, HatButtonSize * 0.78f * 112f / 128f));
        var button = root.AddComponent<CollectibleButtonController>();
        button.Frame = frame;
        button.Fill = fill;
        button.Icon = icon;
        button.Click = Sounds.Get("click");
        button.ClickFail = Sounds.Get("clickFail");
        root.AddComponent<Button>().OnClick.AddListener(button.OnToggle);
        root.SetActive(false);
        return root;
    }

    /// <summary>A level button: tinted face and shade, the number with its shadow, and the checkmark with its pop animation.</summary>
    public static GameObject LevelButton(Transform parent)
    {
        var size = new Vector2(208f, 226f);
        var root = MenuUi.Rect("LevelButton", parent, Vector2.Zero, size);
        var shade = MenuUi.Picture("OverlayShade", root.Transform, "levelButtonShade", Vector2.Zero, size);
        var face = MenuUi.Picture("Overlay", root.Transform, "levelButton", Vector2.Zero, size);
        face.RaycastTarget = true;
        var shadowText = MenuUi.Label("NumberShade", root.Transform, "0", new Vector2(0f, 2f), new Vector2(180f, 120f), 96f, MenuUi.TextShadow);
        var text = MenuUi.Label("Number", root.Transform, "0", new Vector2(0f, 10f), new Vector2(180f, 120f), 96f, Color.White);
        var check = MenuUi.Picture("Checkmark", root.Transform, "checkmark", new Vector2(72f, 80f), new Vector2(84f, 84f));
        check.GameObject.AddComponent<Animator>().Controller = CheckmarkController();
        check.GameObject.SetActive(false);
        var button = root.AddComponent<SelectLevelButton>();
        button.Overlay = face;
        button.OverlayShade = shade;
        button.primaryText = text;
        button.primaryShadeText = shadowText;
        button.LevelCompletedCheckmark = check.GameObject;
        button.ClickSFX = Sounds.Get("click");
        root.AddComponent<Button>().OnClick.AddListener(button.GoToLevel);
        root.SetActive(false);
        return root;
    }

    /// <summary>"Idle" rests at full size; "LevelCompleteCheckmark" pops the mark in with a small overshoot.</summary>
    public static AnimatorController CheckmarkController()
    {
        if (_checkmark is not null)
        {
            return _checkmark;
        }

        var idle = new AnimationClip("Idle", 1f, true, (o, _) => o.Transform.LocalScale = Vector3.One);
        var pop = new AnimationClip(SelectLevelButton.CheckmarkState, 0.6f, false, (o, t) =>
        {
            // Grows to 130 % in the first half, then settles back to full size.
            var s = t < 0.5f ? 1.3f * (t / 0.5f) : 1.3f - (0.3f * ((t - 0.5f) / 0.5f));
            o.Transform.LocalScale = new Vector3(s, s, 1f);
        });
        _checkmark = new AnimatorController().AddState("Idle", idle).AddState(SelectLevelButton.CheckmarkState, pop, "Idle");
        return _checkmark;
    }
}
