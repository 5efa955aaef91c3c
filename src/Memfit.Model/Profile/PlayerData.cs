namespace Memfit.Model.Profile;

/// <summary>
/// The cloud profile document of one player, collection "users", document id = the signed-in user's id.
/// Each property is a document field under its own name; a field the stored document lacks reads as absent.
/// </summary>
public class PlayerData
{
    public int Coins { get; set; }

    /// <summary>Names of the collected hats.</summary>
    public List<string>? PurchasedAddOns { get; set; }

    /// <summary>Names of the worn hats.</summary>
    public List<string>? EquippedAddOns { get; set; }

    /// <summary>The count map: count key to count.</summary>
    public Dictionary<string, int>? ChallengeCounts { get; set; }
}
