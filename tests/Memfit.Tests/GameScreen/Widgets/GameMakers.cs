/*
 * Builds games directly in a wanted state, so tests need not play their way there. A score, a
 * challenge count or a level's shape list is passed in, and the caller gets a game that has not
 * been started.
 */
using Memfit.Model.Rules;

namespace Memfit.Tests.GameScreen;

/// <summary>Games in the states the widget and summary tests start from.</summary>
internal static class GameMakers
{
    public static CoreGame OutOfMemory(int score = 0) =>
        new(5, 5, new ClassicApplicationFactory(), CoreGame.GameMode.OutOfMemory) { Score = score };

    /// <summary>A challenge of infected applications that has counted <paramref name="count"/> of them.</summary>
    public static CoreGame Challenge(int count)
    {
        // Allowing the infected modifier makes CountTowardsGoal accept the infected applications
        // made below, one count each.
        var challenge = new ChallengeParameters { AllowedModifiers = [ApplicationModifierType.None, ApplicationModifierType.Infected] };
        var game = new CoreGame(6, 6, new ClassicApplicationFactory(), challenge);
        for (var i = 0; i < count; i++)
        {
            var app = new ApplicationModel();
            app.Modifier = new InfectedApplicationModifier(app, 2);
            challenge.CountTowardsGoal(app);
        }

        return game;
    }

    public static CoreGame Level(bool solitaire = false, int shapes = 0)
    {
        // With a goal of 1, a single placed shape completes the level. The list length matters for
        // solitaire coins and may be zero.
        var level = new CustomLevelParameters
        {
            Name = "World_1_Level_3",
            Goal = 1,
            IsSolitaire = solitaire,
            ShapeTypes = Enumerable.Repeat(Shape.ShapeType.Square, shapes).ToList(),
        };
        return new CoreGame(level.BoardWidth, level.BoardHeight, new ClassicApplicationFactory(), level);
    }
}
