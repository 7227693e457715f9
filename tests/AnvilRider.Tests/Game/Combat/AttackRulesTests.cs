/*
 * Tests the attack behaviours on units from UnitFixture, with stats and random rolls pinned by the
 * two fakes at the top. Behaviour builds an attack through the factory and configures it; Run then
 * ticks it and steps the host in turn, because a melee hit lands later on the host's clock while a
 * laser hits at once. Damage is measured as lost health, so targets get enough of it to survive.
 * Most tests share the fixture held by the class, and the one about holding several weapons builds
 * its own with a real combat factory.
 */
using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Units;
using AnvilRider.Game.Units.Combat;
using AnvilRider.Game.Units.Health;
using AnvilRider.Platform.Randomness;
using AnvilRider.Tests.Game.Units;

namespace AnvilRider.Tests.Game.Combat;

/// <summary>Stat totals of one side, set by the test.</summary>
internal sealed class FixedStats : IStatsService
{
    /// <summary>
    /// These are totals added on top of the weapon's own values, so the zero defaults leave a
    /// weapon unchanged. The multiplier of 2 matters only when a crit happens.
    /// </summary>
    public float Damage, Cooldown, CritChance, CritMultiplier = 2f;
    public float Range { get; set; }

    public float GetCurrentStatValue(StatType type) => type switch
    {
        StatType.Damage => Damage,
        StatType.Cooldown => Cooldown,
        StatType.AttackRange => Range,
        _ => 0f,
    };

    public float GetCritChancePercent() => CritChance;

    public float GetCritDamageMultiplier() => CritMultiplier;
}

/// <summary>Every float draw gives the same roll on the 0 … 100 scale.</summary>
internal sealed class FixedRoll : IRandom
{
    public float Roll = 50f;
    public int RandomRangeInt(int lo, int hi) => lo;
    /// <summary>
    /// Clamping keeps the result inside the requested range: a roll of 50 stays 50 on a 0 to 100
    /// draw, but becomes 1 on a 0 to 1 draw.
    /// </summary>
    public float RandomRangeFloat(float lo, float hi) => Math.Clamp(Roll, lo, hi);
    public float RandomValue => 0.5f;
}

public sealed class AttackRulesTests
{
    private readonly UnitFixture _units = new();
    private readonly FixedRoll _roll = new();

    private static WeaponConfigSO Weapon(AttackModel model, float damage = 10f, float cooldown = 1f, float range = 2f, WeaponType type = WeaponType.Bow) =>
        new() { AttackModel = model, WeaponType = type, BaseStats = new WeaponStats { Damage = damage, Cooldown = cooldown, AttackRange = range } };

    /// <summary>
    /// The side defaults to the unit's own. The weapon is configured before the behaviour is
    /// returned, so callers can tick it straight away.
    /// </summary>
    private IAttackBehaviour Behaviour(UnitBase unit, WeaponConfigSO weapon, IStatsService stats, UnitSide? side = null)
    {
        var behaviour = new AttackBehaviourFactory(_roll).Create(weapon.AttackModel, unit, unit.Transform, side ?? unit.UnitSide,
            _units.EnemyTracker, _units.PlayerTracker, new UnitFixture.NoPools(), stats);
        behaviour.Configure(weapon.BaseStats, weapon);
        return behaviour;
    }

    // Ticks on the fixed step for that long, letting the real-time melee hit land.
    private void Run(IAttackBehaviour behaviour, float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            behaviour.Tick(0.02f);
            _units.Host.StepFrame(0.02f);
        }
    }

    [Theory]
    // side, weapon damage, side's damage total, crit chance, roll → damage taken
    [InlineData(UnitSide.Player, 10f, 25f, 0f, 50f, 35f)]
    [InlineData(UnitSide.Player, 10f, 25f, 60f, 50f, 70f)]   // chance above the roll: critical, default multiplier 2
    [InlineData(UnitSide.Player, 10f, 25f, 50f, 50f, 35f)]   // a chance equal to the roll is no crit
    [InlineData(UnitSide.Enemy, 10f, 25f, 100f, 0f, 35f)]    // the enemy side never crits
    public void A_melee_hit_deals_weapon_plus_side_damage_and_only_the_player_side_crits(UnitSide side, float weaponDamage, float total, float chance, float roll, float expected)
    {
        _roll.Roll = roll;
        var stats = new FixedStats { Damage = total, CritChance = chance };
        // Health is kept in different places: an enemy has its own, while the hero is bound to a
        // shared pool. The pool stays null when the player side attacks, and that is how the
        // result line below picks its source.
        UnitBase attacker, target;
        SharedHealthService? pool = null;
        if (side == UnitSide.Player)
        {
            attacker = _units.Hero(0f);
            target = _units.Enemy(EnemyType.Ground, 1.2f, hp: 1000f);
        }
        else
        {
            attacker = _units.Enemy(EnemyType.Flying, 1.2f);
            target = _units.Hero(0f);
            pool = new SharedHealthService();
            pool.Initialize(1000f);
            ((Hero)target).BindSharedHealth(pool);
        }
        var attack = Behaviour(attacker, Weapon(AttackModel.Warrior, weaponDamage), stats, side);

        // Long enough for the hit that lands 0.4 s after the swing, and well short of the 1 s
        // cooldown, so exactly one hit is measured.
        Run(attack, 0.45f);

        float left = pool?.CurrentHP ?? target.Health.CurrentHP;
        Assert.Equal(1000f - expected, left, 3);
    }

    [Theory]
    // weapon cooldown, side's cooldown total → seconds between laser hits
    [InlineData(0.02f, 0f, 0.05f)]
    [InlineData(1f, -2f, 0.05f)]
    [InlineData(0.3f, 0.2f, 0.5f)]
    public void The_cooldown_is_weapon_plus_side_total_never_below_a_twentieth_of_a_second(float cooldown, float total, float interval)
    {
        // The rows add up as follows: 0.02 + 0 and 1 - 2 both fall below the minimum and become
        // 0.05 s, while 0.3 + 0.2 gives 0.5 s unchanged.
        var hero = _units.Hero(0f);
        var enemy = _units.Enemy(EnemyType.Flying, 1.5f, hp: 100_000f);
        // With 1 damage per shot the lost health equals the number of shots.
        var laser = Behaviour(hero, Weapon(AttackModel.Shooter, damage: 1f, cooldown: cooldown, type: WeaponType.Laser), new FixedStats { Cooldown = total });

        // The extra 0.001 s makes the loop include the tick at 2.00 s, giving 101 ticks: the first
        // shot plus 100 further steps.
        Run(laser, 2.001f);

        // The first shot is at once, then one per interval, counted in whole physics steps of 0.02 s.
        int stepsPerShot = (int)MathF.Ceiling(interval / 0.02f - 1e-3f);
        // An interval of 0.05 s is 2.5 steps, rounded up to 3, so 1 + 100 / 3 = 34 shots. An
        // interval of 0.5 s is 25 steps, so 5 shots. The small subtraction above stops float error
        // from rounding 25 up to 26.
        Assert.Equal(1 + 100 / stepsPerShot, 100_000f - enemy.Health.CurrentHP, 0);
    }

    [Fact]
    public void A_melee_target_that_dies_during_the_swing_takes_nothing_and_a_swing_faster_than_the_hit_never_lands()
    {
        var hero = _units.Hero(0f);
        var dying = _units.Enemy(EnemyType.Ground, 1.2f, hp: 1000f);
        // The 5 s cooldown rules out a second swing, so any damage seen later could come only from
        // this one.
        var swing = Behaviour(hero, Weapon(AttackModel.Warrior, damage: 10f, cooldown: 5f), new FixedStats());
        swing.Tick(0.02f);
        dying.Health.TakeDamage(1000f);
        // Spawned within reach only after the first target died: the pending hit must be dropped,
        // not passed on to another enemy.
        var other = _units.Enemy(EnemyType.Ground, 1.3f, hp: 1000f);
        _units.Host.StepSeconds(0.5);
        Assert.Equal(1000f, other.Health.CurrentHP);

        // A cooldown under the 0.4 s hit delay cancels each pending hit with the next swing.
        var quick = Behaviour(hero, Weapon(AttackModel.Warrior, damage: 10f, cooldown: 0.3f), new FixedStats());
        // Three seconds cover about ten swings, and each one restarts the 0.4 s delay before the
        // previous hit is due.
        Run(quick, 3f);
        Assert.Equal(1000f, other.Health.CurrentHP);
        Assert.True(((WarriorAttack)quick).HasPendingHit);
        // One hit is still pending here. Dispose has to cancel it, or it would land during the
        // following half second.
        quick.Dispose();
        _units.Host.StepSeconds(0.5);
        Assert.Equal(1000f, other.Health.CurrentHP);
    }

    [Fact]
    public void A_shooter_without_a_target_looks_again_every_twentieth_of_a_second()
    {
        var hero = _units.Hero(0f);
        var laser = (ShooterAttack)Behaviour(hero, Weapon(AttackModel.Shooter, damage: 1f, cooldown: 1f, type: WeaponType.Laser), new FixedStats());
        Run(laser, 1f);
        // Without a target the timer holds the short retry delay and not the weapon's 1 s
        // cooldown.
        Assert.InRange(laser.Timer, 0f, AttackBehaviour.RETRY_SECONDS);
        var enemy = _units.Enemy(EnemyType.Flying, 1.5f, hp: 100f);
        // Just over one retry delay is enough to notice the new enemy. The cooldown then prevents
        // a second shot, so exactly 1 health is lost.
        Run(laser, 0.06f);
        Assert.Equal(99f, enemy.Health.CurrentHP);
    }

    [Fact]
    public void A_unit_holds_one_weapon_per_attack_model_and_fights_with_all_of_them()
    {
        // Unlike the shared fixture, this one is given a UnitCombatFactory, so the hero's
        // AttackService is the real UnitAttack cast below.
        var units = new UnitFixture(f => new UnitCombatFactory(new UnitFixture.NoPools(), new FixedRoll()));
        var hero = units.Hero(0f, range: 2f);
        var enemy = units.Enemy(EnemyType.Ground, 1.2f, hp: 1000f);
        var attack = (UnitAttack)hero.AttackService;
        Assert.Equal(new[] { AttackModel.Warrior }, attack.Weapons.Select(w => w.Config.AttackModel));

        var firstLaser = new WeaponInstance(Weapon(AttackModel.Shooter, damage: 3f, type: WeaponType.Laser));
        var secondLaser = new WeaponInstance(Weapon(AttackModel.Shooter, damage: 5f, type: WeaponType.Laser));
        hero.ApplyWeapon(firstLaser, hero.Transform);
        // The second laser has the same attack model as the first, so it replaces it in its slot
        // and does not become a third weapon.
        hero.ApplyWeapon(secondLaser, hero.Transform);
        Assert.Equal(new[] { AttackModel.Warrior, AttackModel.Shooter }, attack.Weapons.Select(w => w.Config.AttackModel));
        Assert.Same(secondLaser, attack.Weapons[1]);

        // Both strike at once: the fixture's melee weapon (1) after 0.4 s, the laser (5) at once.
        units.Host.StepSeconds(0.5);
        // The result is 994. Had the replaced laser still been firing, its 3 damage would bring it
        // down to 991.
        Assert.Equal(1000f - 5f - 1f, enemy.Health.CurrentHP, 3);
    }

    [Fact]
    public void An_unknown_attack_model_is_refused_by_name()
    {
        var hero = _units.Hero(0f);
        // The cast creates a value outside the enum, and the factory must reject it with an error
        // instead of returning some default behaviour.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new AttackBehaviourFactory(_roll).Create((AttackModel)7, hero, null,
            UnitSide.Player, _units.EnemyTracker, _units.PlayerTracker, new UnitFixture.NoPools(), null));
        Assert.Equal("model", error.ParamName);
        Assert.StartsWith("Unsupported AttackModel: 7", error.Message);
    }
}
