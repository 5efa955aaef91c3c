using System.Collections;
using Memfit.Content;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Routines;
using Memfit.Platform.Services;
using Memfit.Shell;

namespace Memfit.GameScreen.Tutorial;

/// <summary>
/// A tutorial popup: a looping picture sequence (with an optional second layer) that remembers in the
/// settings store that it has been seen, opens only for its own rule set, and can be chained to a
/// previous and a next page.
/// </summary>
public class FlippingImageController : Component
{
    public SoundClip? ClickSFX;

    public Image? PrimaryPreview;

    public Image? SecondaryPreview;

    public GameObject? PopupHandle;

    public List<Sprite> Sequence = [];

    /// <summary>One entry per frame of <see cref="Sequence"/>; null where a frame has no second layer.</summary>
    public List<Sprite?> SecondarySequence = [];

    public FlippingImageController? NextPopup;

    public FlippingImageController? PreviousPopup;

    public GameObject? PreviousButton;

    /// <summary>Index of the next frame to show.</summary>
    public int frame;

    public float Interval = 0.2f;

    public bool LaunchAtStart;

    public bool SkipAtFirstFrame;

    /// <summary>Key of the seen flag in the settings store; popups that keep "default" share one flag.</summary>
    public string PopupTitle = "default";

    public CoreGame.GameMode TutorialForGameMode;

    private Coroutine? _frames;

    public void ShowPopup()
    {
        if (!CanOpen())
        {
            return;
        }

        StaticAudioSource.PlayOneShot(ClickSFX);
        ShowPopupNoSound();
    }

    public void ShowPopupNoSound()
    {
        if (!CanOpen())
        {
            return;
        }

        PopupHandle!.SetActive(true);
        StartFrames();
        ShowPreviousButton();
    }

    /// <summary>Opens the popup only while it has not been seen.</summary>
    public void MaybeShowPopup()
    {
        if (PlatformServices.Settings.GetInt(PopupTitle) <= 0)
        {
            ShowPopup();
        }
    }

    /// <summary>Closes this page and opens the next one, if any.</summary>
    public void HidePopup()
    {
        StaticAudioSource.PlayOneShot(ClickSFX);
        Close();
        NextPopup?.ShowPopupNoSound();
    }

    /// <summary>Closes this page and opens the previous one; nothing without a previous page.</summary>
    public void Previous()
    {
        if (PreviousPopup is null)
        {
            return;
        }

        StaticAudioSource.PlayOneShot(ClickSFX);
        Close();
        PreviousPopup.ShowPopupNoSound();
    }

    protected override void Awake()
    {
        if (PlatformServices.Settings.GetInt(PopupTitle) > 0 || TutorialForGameMode != StaticGameSettings.Mode || !LaunchAtStart)
        {
            PopupHandle?.SetActive(false);
            return;
        }

        StartFrames();
        ShowPreviousButton();
    }

    private bool CanOpen() => TutorialForGameMode == StaticGameSettings.Mode && PopupHandle is not null && !PopupHandle.ActiveSelf;

    private void ShowPreviousButton() => PreviousButton?.SetActive(PreviousPopup is not null);

    private void Close()
    {
        StopCoroutine(_frames);
        _frames = null;
        PopupHandle?.SetActive(false);
        frame = 0;
        LetGoOfPictures();
    }

    protected override void OnDestroy() => LetGoOfPictures();

    // One routine at a time, and every opening starts from the first picture.
    private void StartFrames()
    {
        StopCoroutine(_frames);
        frame = 0;
        if (!_holding)
        {
            // A card's pictures are kept only while it is open.
            _holding = true;
            foreach (var sprite in Sequence.Concat(SecondarySequence))
            {
                ArtSprites.Hold(sprite);
            }
        }

        _frames = StartCoroutine(UpdateImage());
    }

    private bool _holding;

    private void LetGoOfPictures()
    {
        if (!_holding)
        {
            return;
        }

        _holding = false;
        foreach (var sprite in Sequence.Concat(SecondarySequence))
        {
            ArtSprites.LetGo(sprite);
        }
    }

    private void MarkSeen()
    {
        PlatformServices.Settings.SetInt(PopupTitle, 1);
        PlatformServices.Settings.Save();
    }

    private IEnumerator UpdateImage()
    {
        while (true)
        {
            if (frame >= Sequence.Count)
            {
                frame = 0;
            }

            if (Sequence.Count > 0)
            {
                if (PrimaryPreview is not null)
                {
                    PrimaryPreview.Sprite = Sequence[frame];
                }

                if (frame == 0 && SkipAtFirstFrame)
                {
                    MarkSeen();
                }

                var second = frame < SecondarySequence.Count ? SecondarySequence[frame] : null;
                if (SecondaryPreview is not null)
                {
                    if (second is not null)
                    {
                        SecondaryPreview.Sprite = second;
                    }

                    SecondaryPreview.Enabled = second is not null;
                }

                frame++;
                if (frame >= Sequence.Count)
                {
                    frame = 0;
                    MarkSeen();
                }
            }

            yield return new WaitForSeconds(Interval);
        }
    }
}
