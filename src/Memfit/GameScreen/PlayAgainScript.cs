using Memfit.GameScreen.Board;
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Tutorial;
using Memfit.GameScreen.Widgets;
using Memfit.Shell;

namespace Memfit.GameScreen;

/// <summary>A play-again control that reacts to a press on its object, without a click sound.</summary>
public sealed class PlayAgainScript : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) =>
        TransitionController.TransitionTo("Gameplay", TransitionController.TransitionType.DEFAULT_CIRCLE);
}
