/// <summary>The codes of an NPC figure's animations.</summary>
public static class ActionState
{
    public const int ACTION_IDLE = 0;
    public const int ACTION_ATK = 1;
    public const int ACTION_DIE = 2;
}
