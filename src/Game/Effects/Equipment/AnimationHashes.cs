namespace AnvilRider.Game.Effects;

/// <summary>The animation parameters units use; the poses of a model's named parts are keyed by these.</summary>
public enum AnimationType
{
    MovingInBattle = 0,
    Death = 1,
    MeleeAttack = 2,
    RangedAttack = 3,
    Victory = 4,
    Idle = 5,
}

/// <summary>The id of every animation parameter, made once from its name.</summary>
public static class AnimationHashes
{
    private static readonly int[] Ids = Build();

    public static int Get(AnimationType type) => Ids[(int)type];

    /// <summary>A stable id for a parameter name (FNV-1a), the same on every run.</summary>
    public static int IdOf(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name) hash = (hash ^ c) * 16777619;
            return (int)hash;
        }
    }

    private static int[] Build()
    {
        var values = Enum.GetValues<AnimationType>();
        var ids = new int[values.Length];
        foreach (var value in values) ids[(int)value] = IdOf(value.ToString());
        return ids;
    }
}
