using AnvilRider.Platform.Animation;

namespace AnvilRider.Game.Units;

/// <summary>The animator parameters and states the units use; animators bear exactly these names.</summary>
public enum AnimationType
{
    MovingInBattle = 0,
    Death = 1,
    MeleeAttack = 2,
    RangedAttack = 3,
    Victory = 4,
    Idle = 5,
}

/// <summary>The animator id of each <see cref="AnimationType"/> name.</summary>
public static class AnimationHashes
{
    private static readonly int[] Ids = BuildIds();

    private static int[] BuildIds()
    {
        var values = Enum.GetValues<AnimationType>();
        var ids = new int[values.Length];
        foreach (var value in values) ids[(int)value] = AnimatorIds.Of(value.ToString());
        return ids;
    }

    public static int Get(AnimationType type) => Ids[(int)type];
}
