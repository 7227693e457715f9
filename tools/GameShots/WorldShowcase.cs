using System.Numerics;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Game;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Items;
using AnvilRider.Game.Models;
using AnvilRider.Game.Particles;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Tools.GameShots;

/// <summary>What the shots tool stages in the running game's world before its screenshot.</summary>
public sealed class ShowcaseOptions
{
    /// <summary>
    /// Counted from 1, with ten levels to a zone: zone 3 applies the look of level 21, from (3 - 1)
    /// * 10 + 1.
    /// </summary>
    public int? Zone { get; set; }
    public float WorldSpeed { get; set; }
    /// <summary>
    /// Counted from 1 and clamped to 1 to 10 when used, so 12 dresses the hero as tier 10 does.
    /// Null leaves the gear alone.
    /// </summary>
    public int? GearTier { get; set; }
    public string Weapon { get; set; } = "HeroLaser";
    public bool HitFlash { get; set; }
    public bool Boss { get; set; }
    public bool Wave { get; set; }

    /// <summary>With <see cref="Wave"/>: this many enemies, the six kinds in turn, in ranks along the road; null keeps the six.</summary>
    public int? Enemies { get; set; }

    public bool CloseUp { get; set; }

    /// <summary>
    /// Weapon, Enemies and CloseUp do not count here, since they only adjust a scene that another
    /// option asks for.
    /// </summary>
    public bool Any => Zone != null || WorldSpeed > 0f || GearTier != null || HitFlash || Boss || Wave;
}

/// <summary>
/// Stages a battle moment on the stand-in units: a zone look, the world scrolling, a wave or a boss,
/// the hero's gear and weapon firing, hits with flashes, sparks and numbers.
/// </summary>
public sealed class WorldShowcase : Behaviour
{
    /// <summary>
    /// Filled once in OnStart in child order. That order decides which enemy the weapon aims at and
    /// how hits go round.
    /// </summary>
    private readonly List<(PresenterEffectsController Effects, Transform Unit, HealthBarPresenter Bar)> _enemies = new();
    private readonly List<DamageText> _numbers = new();
    private readonly List<CritDamageUI> _crits = new();
    private readonly List<ParticleSystem> _sparks = new();
    private WeaponView? _weapon;
    private float _nextHit;
    private int _hits;
    /// <summary>
    /// One value shared by the enemies' bars, not a health per enemy. Hits take it from 1 down by
    /// 0.12 to 0.16 after seven, then it stays at 0.15, so a bar never empties.
    /// </summary>
    private float _health = 1f;

    public required ShowcaseOptions Options { get; init; }
    public required GameApplication App { get; init; }

    protected override void OnStart()
    {
        var models = App.ModelBuilder;
        if (Options.Zone is int zone)
            App.Assets.Get<MaterialsSettings>(MaterialsSettings.ASSET_KEY).ApplySettingsForLevel(World.Look, (zone - 1) * 10 + 1);
        World.FindComponent<WorldSpeedController>()?.SetSpeed(Options.WorldSpeed);

        // The real units give way to a posed battle that holds still for the picture.
        var presenters = new List<AnvilRider.Game.Units.UnitPresenter>();
        World.FindComponents(presenters);
        foreach (var presenter in presenters) presenter.GameObject.SetActive(false);
        var standIn = AnvilRider.Game.Scenes.WorldScenery.BuildStandInUnits(World, models);
        var enemies = new List<(string Key, Vector3 At)>();
        // Boss wins when Wave is set too, and the enemy count is then ignored.
        if (Options.Boss) enemies.AddRange(new[] { ("BossOgre", new Vector3(3.2f, 0f, -0.2f)), ("BossWyvern", new Vector3(5.2f, 0.2f, 1.6f)) });
        else if (Options.Wave && Options.Enemies is int count)
        {
            string[] kinds = { "Grunt", "Clubber", "Slinger", "Bomber", "Bat", "Wisp" };
            for (int i = 0; i < count; i++)
            {
                // Ranks of five across the road, each rank a step further off.
                int rank = i / 5, file = i % 5;
                bool flies = kinds[i % kinds.Length] is "Bat" or "Wisp";
                // For i = 7 the rank is 1 and the file 2, which puts a Clubber at x 2.9, y 0, z
                // 0.4. Bats and Wisps are raised to 1.4.
                enemies.Add((kinds[i % kinds.Length], new Vector3(1.8f + rank * 1.1f, flies ? 1.4f : 0f, -0.8f + file * 0.6f)));
            }
        }
        else if (Options.Wave)
            enemies.AddRange(new[]
            {
                ("Grunt", new Vector3(1.8f, 0f, -0.6f)), ("Clubber", new Vector3(3.0f, 0f, 0.5f)), ("Slinger", new Vector3(4.6f, 0f, -0.2f)),
                ("Bomber", new Vector3(5.8f, 0f, 0.6f)), ("Bat", new Vector3(3.8f, 1.4f, 1.2f)), ("Wisp", new Vector3(6.2f, 1.6f, 1.6f)),
            });
        if (enemies.Count > 0)
        {
            // Runs backwards so that removing a child does not shift the ones still to be visited.
            // The Dino must stay because the hero sits on its saddle.
            for (int i = standIn.Transform.ChildCount - 1; i >= 0; i--)
            {
                var child = standIn.Transform.GetChild(i).GameObject;
                if (child.Name != "Dino") World.DestroyNow(child);
            }
            foreach (var (key, at) in enemies)
                AnvilRider.Game.Scenes.WorldScenery.Posed(models.Build(key, standIn.Transform)).Transform.Position = at;
        }

        if (Options.WorldSpeed > 0f)
        {
            var animators = new List<AnvilRider.Platform.Animation.Animator>();
            standIn.GetComponentsInChildren(animators);
            foreach (var animator in animators)
                animator.SetBool(AnvilRider.Game.Units.AnimationHashes.Get(AnvilRider.Game.Units.AnimationType.MovingInBattle), true);
        }
        if (Options.CloseUp && World.Find("MountCamera") is { } mountCamera)
            mountCamera.Transform.LocalPosition = new Vector3(-1.2f, 3.6f, -11f);
        // Relies on the Dino being the first child, and on the hero being the first child of its
        // Saddle part.
        var dino = standIn.Transform.GetChild(0).GameObject;
        var hero = dino.GetComponent<ModelRig>()!.Part("Saddle")!.GetChild(0).GameObject;
        if (Options.GearTier is int tierNumber) EquipSet(hero, dino, (ItemTier)Math.Clamp(tierNumber - 1, 0, 9));

        var hand = hero.GetComponent<ModelRig>()!.Part("Hand")!;
        var weaponObject = models.Build(Options.Weapon, hand);
        _weapon = weaponObject.GetComponent<WeaponView>();
        _weapon?.OnSpawned(null);

        for (int i = 0; i < standIn.Transform.ChildCount; i++)
        {
            var unit = standIn.Transform.GetChild(i).GameObject;
            if (unit.Name == "Dino") continue;
            var rig = unit.GetComponent<ModelRig>()!;
            // The effects' routines run on this behaviour through the runner.
            var effects = new PresenterEffectsController(rig.Part("Model")!, isEnemy: true, new ShowcaseRunner(this));
            effects.Init();
            bool flying = rig.HasPart("Hover");
            // The bar's height grows with the model's scale: a walking unit at scale 1.5 gets it
            // at 3.0.
            var bar = BattleWidgets.BuildHealthBar(unit, (flying ? 2.8f : 2.0f) * App.Models.Get(rig.ModelKey).Scale, enemy: true);
            bar.Init();
            _enemies.Add((effects, unit.Transform, bar));
        }
        for (int i = 0; i < 4; i++)
        {
            var spark = ParticleLooks.HitSpark(World.CreateObject("HitSpark"));
            // Stopped and cleared so that no spark shows before the first hit plays it.
            spark.Stop();
            spark.Clear();
            _sparks.Add(spark);
        }
        for (int i = 0; i < 6; i++)
        {
            var n = BattleWidgets.BuildDamageText(World.CreateObject("DamageText"));
            _numbers.Add(n);
            var c = BattleWidgets.BuildCritDamage(World.CreateObject("CritDamageUI"));
            _crits.Add(c);
        }
        if (Options.Wave || Options.Boss)
        {
            // Shots in the air, looping from the hero to the enemies, until projectiles fly for real.
            for (int i = 0; i < 6; i++)
            {
                var shot = World.CreateObject("Projectile");
                var r = shot.AddComponent<MeshRenderer>();
                r.Mesh = PrimitiveMesh.Capsule;
                r.Size = new Vector3(0.08f, 0.14f, 0.08f);
                r.Material.Color = Color.FromHex("#FFE08A");
                r.Material.SetColor(Material.EMISSION_COLOR, Color.FromHex("#806020"));
                shot.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                // Phases a sixth apart spread the shots evenly along the path.
                _shots.Add((shot.Transform, i / 6f));
            }
        }
        _nextHit = 0.2f;
    }

    /// <summary>
    /// Stays empty without a wave or boss, which makes MoveShots do nothing but add up time.
    /// </summary>
    private readonly List<(Transform Shot, float Phase)> _shots = new();
    private float _shotTime;

    private void MoveShots()
    {
        _shotTime += World.Clock.DeltaTime;
        for (int i = 0; i < _shots.Count; i++)
        {
            var (shot, phase) = _shots[i];
            // A flight lasts 1.25 seconds, then wraps to the start. At 0.5 seconds the shot with
            // phase 0.5 has t = 0.9 and x = 4.5.
            float t = (_shotTime * 0.8f + phase) % 1f;
            shot.Position = new Vector3(-1.8f + t * 7f, 2.3f - t * 1.2f + MathF.Sin(t * MathF.PI) * 0.6f, -0.2f + 0.15f * i);
        }
    }

    private void EquipSet(GameObject hero, GameObject dino, ItemTier tier)
    {
        var db = App.Assets.Get<ItemDatabaseSO>(AssetKeys.ITEM_DATABASE);
        Equip(hero.GetComponent<ArmorVisualController>(), db, ItemOwnerType.Player, tier, ItemType.Body, ItemType.Head, ItemType.Crit, ItemType.Regen);
        Equip(dino.GetComponent<ArmorVisualController>(), db, ItemOwnerType.Dino, tier, ItemType.Body, ItemType.Head, ItemType.MeleeWeapon);
    }

    private static void Equip(ArmorVisualController? controller, ItemDatabaseSO db, ItemOwnerType owner, ItemTier tier, params ItemType[] types)
    {
        // A model without armour visuals is left as it is.
        if (controller == null) return;
        foreach (var type in types)
        {
            var definitions = db.Get(owner, type, tier, ItemVariant.Variant4);
            // Takes the first match; a slot with no definition for this tier is skipped.
            if (definitions.Count > 0) controller.Equip(new ItemInstance(definitions[0], 10));
        }
    }

    protected override void OnUpdate()
    {
        MoveShots();
        if (_enemies.Count == 0) return;
        var (_, firstUnit, _) = _enemies[0];
        if (_weapon != null)
        {
            var rig = firstUnit.GameObject.GetComponent<ModelRig>()!;
            _weapon.SetTarget(rig.Part("Body") ?? rig.Part("Model"));
            _weapon.Tick(World.Clock.DeltaTime);
        }
        // A zone look or scroll speed alone still gets an aimed weapon, but no staged hits.
        if (!Options.HitFlash && !Options.Wave && !Options.Boss && Options.GearTier == null) return;
        _nextHit -= World.Clock.DeltaTime;
        if (_nextHit > 0f) return;
        // Set afresh rather than added to, so a long frame causes one hit and no burst to catch
        // up.
        _nextHit = 0.45f;
        _weapon?.PlayShootAnim();
        var (effects, unit, bar) = _enemies[_hits % _enemies.Count];
        unit.GameObject.GetComponent<AnvilRider.Platform.Animation.Animator>()?.Play(AnvilRider.Game.Units.AnimationHashes.Get(AnvilRider.Game.Units.AnimationType.MeleeAttack), 0, 0f);
        effects.OnDamage();
        _health = Math.Max(0.15f, _health - 0.12f);
        bar.UpdateProgress(_health);
        var top = unit.Position + new Vector3(0f, 1.6f, 0f);
        // Every third hit is critical: counts 2, 5, 8 and so on.
        bool crit = _hits % 3 == 2;
        // A handful of amounts over and over, as a battle's weapons deal them (a new number every hit
        // would be new text every hit, which no battle shows).
        int step = _hits % 8;
        // Hit count 11 gives step 3 and a critical of 59.5, while 10 gives step 2 and a plain
        // 18.5. A text is reused after six hits at the soonest, about 2.7 seconds.
        if (crit) _crits[_hits % _crits.Count].Show(38.5f + step * 7, top);
        else _numbers[_hits % _numbers.Count].Show(12.5f + step * 3, top);
        var spark = _sparks[_hits % _sparks.Count];
        spark.Transform.Position = top - new Vector3(0.3f, 0.6f, 0.3f);
        spark.Play();
        // Raised last, because the picks above must all see the same count.
        _hits++;
    }

    private sealed class ShowcaseRunner : AnvilRider.Game.Game.ICoroutineRunner
    {
        private readonly Behaviour _owner;
        public ShowcaseRunner(Behaviour owner) => _owner = owner;
        public AnvilRider.Platform.Routines.Routine? StartRoutine(System.Collections.IEnumerator routine) => _owner.StartRoutine(routine);
        public void StopRoutine(AnvilRider.Platform.Routines.Routine? routine) => _owner.StopRoutine(routine);
    }
}
