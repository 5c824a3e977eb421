namespace Dunmarrow.Game;

/// <summary>Identifies the game assembly, for start-up hook scanning and content type lookup.</summary>
public static class GameInfo
{
    public static System.Reflection.Assembly Assembly => typeof(GameInfo).Assembly;
}
