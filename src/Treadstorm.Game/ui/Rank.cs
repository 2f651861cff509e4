namespace Treadstorm.Game.Ui;

/// <summary>One rank the player can reach by best score.</summary>
public sealed class Rank
{
    /// <summary>The rank picture (a texture name).</summary>
    public string Picture = "";
    public string RankName = "";

    /// <summary>The best score needed.</summary>
    public int RankScore;
}
