namespace Corvalune.Session;

/// <summary>Names of persisted keys that several parts of the game share.</summary>
public static class UserData
{
    public const string CURR_APP_VER = "CURR_APP_VER";
    public const string DID_UNLOCK_THEME = "DID_UNLOCK_THEME";
    public const string GAMEPLAY_NUM_CLEAR_ROAD = "GAMEPLAY_NUM_CLEAR_ROAD";
    public const string GAMEPLAY_CURR_LEVEL = "GAMEPLAY_CURR_LEVEL";
    public const string GAMEPLAY_CURR_ROW = "GAMEPLAY_CURR_ROW";
    public const string GAMEPLAY_DID_PERFECT_SCORE = "GAMEPLAY_DID_PERFECT_SCORE";
    public const string GAMEPLAY_NUM_PERFECT_SCORE = "GAMEPLAY_NUM_PERFECT_SCORE";
    public const string GAMEPLAY_NUM_DOUBLE = "GAMEPLAY_NUM_DOUBLE";
    public const string GAMEPLAY_NUM_REVIVE = "GAMEPLAY_NUM_REVIVE";

    /// <summary>The player's sound button choice, int 1 (on) or 0 (off); absent until first pressed.</summary>
    public const string SOUND_CHOICE = "SOUND_CHOICE";
}
