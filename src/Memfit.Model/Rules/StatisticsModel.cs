/*
 * Plain mutable counters that whoever holds the object fills in; nothing here computes or checks
 * them, and the text form flattens some of them into one line.
 */
using System.Globalization;

namespace Memfit.Model.Rules;

/// <summary>Per-game counters read by the end-of-game reports.</summary>
public class StatisticsModel
{
    public int Id { get; set; }

    public int TotalUptime { get; set; }

    public int InfectedSlots { get; set; }

    public int MultithreadedApplications { get; set; }

    public int ArrowheadApplications { get; set; }

    public int ApplicationsFinished { get; set; }

    public int ApplicationsOptimalAssigned { get; set; }

    public int ApplicationsRotatedOptimallyAssigned { get; set; }

    public int TotalMemorySlotsAssigned { get; set; }

    public int UnstableApplications { get; set; }

    public int Score { get; set; }

    /// <summary>
    /// Values are told apart by position alone, so reordering them changes the meaning: score 120
    /// with 3 infected slots and zeros elsewhere gives "120;0;3;0;0;0".
    /// </summary>
    public override string ToString() =>
        string.Join(
            ";",
            new[] { Score, UnstableApplications, InfectedSlots, TotalUptime, MultithreadedApplications, ArrowheadApplications }
                .Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
