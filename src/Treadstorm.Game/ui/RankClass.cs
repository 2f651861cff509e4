namespace Treadstorm.Game;

/// <summary>One rank the player can reach by best score.</summary>
public sealed class RankClass
{
    /// <summary>The rank picture (a texture name).</summary>
    public string Rank = "";
    public string RankName = "";

    /// <summary>The best score needed.</summary>
    public int RankScore;
}
