using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>The levels of a run, in order, and which one comes next. Lives on the session
/// controller's own entity.</summary>
public sealed class LvlList : Component
{
    public List<LvlLogic> lvlLogic = new();

    /// <summary>The pool list of the level entered last.</summary>
    public List<int> lvlnow = new();

    /// <summary>Index of the next level to enter; 99 once the final phase has begun.</summary>
    public int Intlvlnow;

    /// <summary>Enters the next level: its list becomes the session controller's current level list.</summary>
    public void ChangeLvl()
    {
        var sup = SuperviserClass.Instance().superviserMonobeh;
        if (sup is null || Intlvlnow < 0 || Intlvlnow >= lvlLogic.Count) return;
        var level = lvlLogic[Intlvlnow];
        lvlnow = level.lvl;
        if (level.MeadowsSetting) sup.MeadowsSetting = true;
        sup.a = 0;
        // The level's own list, not a copy: both names see the same entries.
        sup.TimeLvlList = lvlnow;
        Intlvlnow += 1;
    }
}
