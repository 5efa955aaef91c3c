/*
 * Builds the hat and level buttons as complete but inactive objects for the menu screens to clone.
 * Each builder creates the pictures and labels, hands them to the component that later changes
 * them, wires the click and switches the root off last. A screen gives each copy its own hat or
 * level and activates it. The checkmark animation is built once and shared.
 */
using System.Numerics;
using Memfit.Content;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Animation;
using Memfit.Shell;

namespace Memfit.Menus;

/// <summary>The inactive templates the menus copy their hat and level buttons from.</summary>
public static class MenuTemplates
{
    public const float HatButtonSize = 136f;

    /// <summary>
    /// Sharing one controller works because its clips hold no target: each is passed the object it
    /// has to scale.
    /// </summary>
    private static AnimatorController? _checkmark;

    /// <summary>A hat button: fill, frame and the hat icon; a click runs <see cref="CollectibleButtonController.OnToggle"/>.</summary>
    public static GameObject HatButton(Transform parent)
    {
        var root = UiKit.Rect("HatButton", parent, new Vector2(HatButtonSize, HatButtonSize), Vector2.Zero);
        var fill = UiKit.Picture("Fill", root.Transform, "hatButtonFill", root.RectTransform!.SizeDelta, Vector2.Zero, UiKit.Display(Color2.Yellow));
        fill.RaycastTarget = true;
        var frame = UiKit.Picture("Frame", root.Transform, "hatButtonFrame", root.RectTransform.SizeDelta, Vector2.Zero, UiKit.Display(Color2.YellowShade));
        // The width is 136 × 0.78 = 106.08 and the height 106.08 × 112 / 128 = 92.82, which keeps
        // a 128 to 112 shape. The cap is only a first picture; setSprite replaces it.
        var icon = UiKit.Picture("Icon", root.Transform, "cap", new Vector2(HatButtonSize * 0.78f, HatButtonSize * 0.78f * 112f / 128f), new Vector2(0f, 2f));
        // IsPurchaseButton and Disabled stay false here, so a copy toggles wearing unless its
        // screen sets them.
        var button = root.AddComponent<CollectibleButtonController>();
        button.Frame = frame;
        button.Fill = fill;
        button.Icon = icon;
        button.Click = Sounds.Get("click");
        button.ClickFail = Sounds.Get("clickFail");
        root.AddComponent<Button>().OnClick.AddListener(button.OnToggle);
        // Copies are switched on by their screen, as MainMenuScreen does, while the template
        // itself stays off.
        root.SetActive(false);
        return root;
    }

    /// <summary>A level button: tinted face and shade, the number with its shadow, and the checkmark with its pop animation.</summary>
    public static GameObject LevelButton(Transform parent)
    {
        var size = new Vector2(208f, 226f);
        var root = UiKit.Rect("LevelButton", parent, size, Vector2.Zero);
        var shade = UiKit.Picture("OverlayShade", root.Transform, "levelButtonShade", size, Vector2.Zero);
        var face = UiKit.Picture("Overlay", root.Transform, "levelButton", size, Vector2.Zero);
        face.RaycastTarget = true;
        var shadowText = UiKit.Label("NumberShade", root.Transform, "0", 96f, new Vector2(180f, 120f), new Vector2(0f, 2f), UiKit.SoftShadow);
        // Has the same size and box as its shadow but an offset of 10 against 2; the two are
        // separate labels, so a new number must be written to both.
        var text = UiKit.Label("Number", root.Transform, "0", 96f, new Vector2(180f, 120f), new Vector2(0f, 10f), Color.White);
        var check = UiKit.Picture("Checkmark", root.Transform, "checkmark", new Vector2(84f, 84f), new Vector2(72f, 80f));
        check.GameObject.AddComponent<Animator>().Controller = CheckmarkController();
        // Starts hidden; the button component receives the object below so that it can be shown.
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

        // Sets the scale at which the pop ends, so passing from one to the other makes no jump in
        // size.
        var idle = new AnimationClip("Idle", 1f, true, (o, _) => o.Transform.LocalScale = Vector3.One);
        var pop = new AnimationClip(SelectLevelButton.CheckmarkState, 0.6f, false, (o, t) =>
        {
            // Grows to 130 % in the first half, then settles back to full size.
            var s = t < 0.5f ? 1.3f * (t / 0.5f) : 1.3f - (0.3f * ((t - 0.5f) / 0.5f));
            // At t = 0.25 the scale is 0.65, at 0.5 it is 1.3, at 0.75 it is 1.15 and at 1 it is
            // 1. Both formulas give 1.3 at the middle, so the movement has no break.
            o.Transform.LocalScale = new Vector3(s, s, 1f);
        });
        _checkmark = new AnimatorController().AddState("Idle", idle).AddState(SelectLevelButton.CheckmarkState, pop, "Idle");
        return _checkmark;
    }
}
