/*
 * Registers the game's static state with ProcessState, which ShellFixture resets both before it
 * builds a host and after it disposes one. Each registration pairs an action that writes the
 * starting values with one reader for every static that action writes. A static added to a reset
 * therefore needs its reader as well. The longer resets have methods of their own, and the rest
 * are written in place.
 */
using System.Numerics;
using Memfit.Content;
using Memfit.GameScreen;
using Memfit.GameScreen.Board;
using Memfit.Shell;

namespace Memfit.Tests.Shared;

/// <summary>The game's statics: the kept shell objects, the sound sources and the board's pointer and drag state.</summary>
internal static partial class ProcessState
{
    static partial void RegisterGame()
    {
        // Only the game itself keeps pictures in the user's cache; tests draw their own.
        Register(() => Art.Cache = null, () => Art.Cache);
        // An instance left over from an earlier test could make the next fixture's controller take
        // itself for a second copy, and a second copy removes itself. The references are only
        // dropped; no object is destroyed here.
        Register(
            () => (TransitionController._instance, DoNotDestroy._instance, DoNotDestroy2._instance) = (null, null, null),
            () => TransitionController._instance,
            () => DoNotDestroy._instance,
            () => DoNotDestroy2._instance);
        Register(
            () => (StaticAudioSource.AudioSource, StaticAudioSource.BackgroundMusicAudioSource, StaticAudioSource.MuteAllSounds) = (null, null, false),
            () => StaticAudioSource.AudioSource,
            () => StaticAudioSource.BackgroundMusicAudioSource,
            () => StaticAudioSource.MuteAllSounds);
        // The readers are lambdas, so they fetch the value at the time they are called and not the
        // one held at registration.
        Register(
            ResetDrag,
            () => ShapeDragHandler.DragPoint,
            () => ShapeDragHandler.LookAtPoint,
            () => ShapeDragHandler.IsDragging,
            () => ShapeDragHandler.DraggedIndex,
            () => ShapeDragHandler.ExtraXOffset,
            () => ShapeDragHandler.CanvasScale);
        Register(
            ResetCanvasCells,
            () => MemoryBlock.BlockHighlight,
            () => MemoryBlock._pointerDown,
            () => MemoryBlock._ignoreMove,
            () => MemoryBlock.addOnManager,
            () => MemoryBlock.LastHoveredX,
            () => MemoryBlock.LastHoveredY);
        Register(
            ResetSpriteCells,
            () => NonCanvasMemoryBlock.BlockHighlight,
            () => NonCanvasMemoryBlock._pointerDown,
            () => NonCanvasMemoryBlock._ignoreMove,
            () => NonCanvasMemoryBlock.addOnManager,
            () => NonCanvasMemoryBlock.LastHoveredX,
            () => NonCanvasMemoryBlock.LastHoveredY);
    }

    private static void ResetDrag()
    {
        (ShapeDragHandler.DragPoint, ShapeDragHandler.LookAtPoint) = (Vector2.Zero, Vector3.Zero);
        (ShapeDragHandler.IsDragging, ShapeDragHandler.DraggedIndex) = (false, 0);
        // A new array each time, because elements changed in a shared one would survive the reset.
        ShapeDragHandler.ExtraXOffset = new int[3];
        // The neutral scale is 1, not the default 0 of a float.
        ShapeDragHandler.CanvasScale = 1f;
    }

    private static void ResetCanvasCells()
    {
        // Canvas cells and sprite cells keep separate statics, so resetting one kind does not
        // touch the other.
        MemoryBlock.BlockHighlight = 0.1f;
        (MemoryBlock._pointerDown, MemoryBlock._ignoreMove) = (false, false);
        MemoryBlock.addOnManager = null;
        (MemoryBlock.LastHoveredX, MemoryBlock.LastHoveredY) = (-1, -1);
    }

    private static void ResetSpriteCells()
    {
        // Scenery switches write this glow and some tests set it by hand, so it has to return to
        // its default between tests.
        NonCanvasMemoryBlock.BlockHighlight = NonCanvasMemoryBlock.DEFAULT_HIGHLIGHT;
        (NonCanvasMemoryBlock._pointerDown, NonCanvasMemoryBlock._ignoreMove) = (false, false);
        NonCanvasMemoryBlock.addOnManager = null;
        (NonCanvasMemoryBlock.LastHoveredX, NonCanvasMemoryBlock.LastHoveredY) = (-1, -1);
    }
}
