using Ridgeline.Platform;

namespace Ridgeline.Content.Soldiers;

/// <summary>
/// The soldiers' animator controllers, one per kind of soldier, with the parameters, state names and
/// tags their behaviours set and wait for. Every controller also has the bool "died" (set by the
/// soldier's health at death) with a way from any state into the fall. Each controller is made once
/// and shared by every soldier of its kind (each animator keeps its own parameters and states).
/// </summary>
public static class SoldierControllers
{
    public const string Died = "died";

    // the wanderer's bools
    public const string ScaredRun = "scared_run";
    public const string AfterFireSimpleRun = "after_fire_simple_run";
    public const string LookHereThere = "look_here_there";
    public const string IdleLook = "idle_look";
    public const string Crouch = "crouch";
    public const string OneFrame = "one_frame";
    public const string IdlePillar = "idle_pillar";
    public const string AfterPillarRun = "after_pillar_run";
    public const string StartFireForPillar = "start_fire_for_pillar";

    // the wanderer's state tags
    public const string HitTag = "hit_tag";
    public const string LookHereThereTag = "look_here_there_tag";
    public const string IdleLookTag = "idle_look_tag";
    public const string FiringStandTag = "firing_stand_tag";
    public const string IdleForPillarTag = "idle_for_pillar";

    // the route walker's and the attackers' parameters
    public const string MoverSpeed = "mover_speed";
    public const string RandIdle = "rand_idle";
    public const string RandReaction = "rand_reaction";
    public const string RandRunning = "rand_running";
    public const string BeingHit = "being_hit";
    public const string BeingReact = "being_react";
    public const string Running = "running";
    public const string Hide = "hide";
    public const string Attack = "attack";
    public const string Shoot = "shoot";

    // state names the route walker and the attackers wait for
    public const string IdleState = "idle_state";
    public const string HitState = "hit_state";
    public const string FirstReactionState = "first_reaction_state";
    public const string HitState2 = "hit_state_2";
    public const string ShootingState = "shooting_state";
    public const string CrouchState = "crouch_state";

    private const float Fade = 0.15f;

    private static readonly System.Lazy<AnimatorController> WandererShared = new(BuildWanderer);
    private static readonly System.Lazy<AnimatorController> PatrolShared = new(BuildPatrol);
    private static readonly System.Lazy<AnimatorController> PostedShared = new(BuildPosted);

    /// <summary>
    /// For the navigation-agent soldier that wanders, looks around, and after the alarm runs between
    /// firing positions, popping up from blockers and stepping out from pillars to fire.
    /// Bools "scared_run", "after_fire_simple_run", "look_here_there", "idle_look", "crouch", "one_frame",
    /// "idle_pillar", "after_pillar_run", "start_fire_for_pillar", "died"; states tagged
    /// "look_here_there_tag", "idle_look_tag", "firing_stand_tag" (the firing poses, which end on their
    /// own), "idle_for_pillar", and "hit_tag" on the flinch at the alarm before the scared run.
    /// </summary>
    public static AnimatorController Wanderer() => WandererShared.Value;

    /// <summary>
    /// For the route walker that hands over to the running, bursting attacker (and for soldiers that
    /// start with that attacker). Floats "mover_speed" (default 0: standing), "rand_idle", "rand_reaction",
    /// "rand_running"; bools "being_hit", "being_react", "running", "hide", "attack", "shoot", "died";
    /// states "idle_state", "hit_state", "first_reaction_state", "hit_state_2", "shooting_state" and
    /// "crouch_state", each of which ends on its own.
    /// </summary>
    public static AnimatorController Patrol() => PatrolShared.Value;

    /// <summary>
    /// For soldiers that fire from where they stand (towers, islands, paratroopers after landing): bools
    /// "being_hit", "running", "hide", "attack", "shoot", "died"; float "rand_running"; states
    /// "shooting_state", "crouch_state" and "hit_state".
    /// </summary>
    public static AnimatorController Posted() => PostedShared.Value;

    private static AnimatorState State(AnimatorController c, string name, string clip, string tag = "", bool? loop = null)
    {
        var s = c.AddState(name, SoldierClips.Get(clip));
        if (tag.Length > 0) s.tag = tag;
        if (loop is { } l) s.loop = l;
        return s;
    }

    private static void AddDeath(AnimatorController c)
    {
        var death = State(c, "death", SoldierClips.Death, "death_tag", false);
        c.AddAnyStateTransition(death, 0.1f).If(Died).NoSelf();
    }

    // ---- the wanderer ----

    private static AnimatorController BuildWanderer()
    {
        var c = new AnimatorController("Soldier wanderer");
        foreach (var p in new[] { ScaredRun, AfterFireSimpleRun, LookHereThere, IdleLook, Crouch, OneFrame, IdlePillar, AfterPillarRun, StartFireForPillar, Died })
            c.AddBool(p);

        var walk = State(c, "walk", SoldierClips.Walk);
        var look = State(c, "look_here_there", SoldierClips.LookHereThere, LookHereThereTag, false);
        var idleLook = State(c, "idle_look", SoldierClips.IdleLook, IdleLookTag, false);
        var scared = State(c, "scared_run", SoldierClips.ScaredRun);
        var run = State(c, "run", SoldierClips.Run);
        var pillarRun = State(c, "pillar_run", SoldierClips.Run);
        var crouch = State(c, "crouch", SoldierClips.CrouchIdle);
        var fireCrouched = State(c, "fire_crouched", SoldierClips.FireKneel, FiringStandTag, false);
        var idlePillar = State(c, "idle_pillar", SoldierClips.IdleBreathe, IdleForPillarTag);
        var firePillar = State(c, "fire_pillar", SoldierClips.FirePillar, FiringStandTag, false);
        var pillarWait = State(c, "pillar_wait", SoldierClips.IdleBreathe);
        var standFire = State(c, "stand_fire", SoldierClips.FireStand, "", true);
        c.layers[0].defaultState = walk;

        // wandering: a look-around at each wander point, back to walking when it has played
        // the alarm while wandering: a flinch (the hit reaction), then the scared run
        var startled = State(c, "startled", SoldierClips.HitFront, HitTag, false);
        startled.speed = 1.8f;
        startled.AddTransition(scared, 0.1f).WithExitTime(0.9f);
        walk.AddTransition(look, 0.2f).If(LookHereThere).IfNot(ScaredRun);
        walk.AddTransition(idleLook, 0.2f).If(IdleLook).IfNot(ScaredRun);
        walk.AddTransition(startled, 0.08f).If(ScaredRun);
        foreach (var s in new[] { look, idleLook })
        {
            s.AddTransition(startled, 0.08f).If(ScaredRun);
            s.AddTransition(walk, 0.25f).WithExitTime(1f);
        }

        // arriving at a firing position, from any of the runs
        foreach (var r in new[] { scared, run, pillarRun })
        {
            if (r == pillarRun) r.AddTransition(firePillar, Fade).If(StartFireForPillar).IfNot(AfterPillarRun);
            r.AddTransition(crouch, Fade).If(Crouch).IfNot(ScaredRun).IfNot(AfterFireSimpleRun);
            r.AddTransition(idlePillar, Fade).If(IdlePillar).IfNot(ScaredRun).IfNot(AfterFireSimpleRun);
            r.AddTransition(standFire, Fade).IfNot(ScaredRun).IfNot(AfterFireSimpleRun).IfNot(AfterPillarRun)
                .IfNot(Crouch).IfNot(IdlePillar).IfNot(StartFireForPillar);
        }

        // behind a blocker: down, then up to fire, then down again while "crouch" is held
        crouch.AddTransition(fireCrouched, Fade).If(Crouch).If(OneFrame).IfNot(ScaredRun);
        crouch.AddTransition(run, Fade).If(AfterFireSimpleRun).IfNot(Crouch);
        crouch.AddTransition(scared, Fade).If(ScaredRun).IfNot(Crouch);
        fireCrouched.AddTransition(scared, Fade).If(ScaredRun).IfNot(Crouch);
        fireCrouched.AddTransition(crouch, Fade).WithExitTime(1f);

        // at a pillar: stand in cover, run to the firing spot, step out and fire until told to go
        idlePillar.AddTransition(pillarRun, Fade).If(AfterPillarRun);
        idlePillar.AddTransition(scared, Fade).If(ScaredRun).IfNot(IdlePillar);
        firePillar.AddTransition(pillarWait, Fade).WithExitTime(1f);
        pillarWait.AddTransition(firePillar, Fade).If(StartFireForPillar).If(OneFrame).WithExitTime(0.25f);
        pillarWait.AddTransition(run, Fade).If(AfterFireSimpleRun).IfNot(StartFireForPillar);
        pillarWait.AddTransition(scared, Fade).If(ScaredRun).IfNot(StartFireForPillar);

        // a firing position that is neither: stand and fire until moved on
        standFire.AddTransition(run, Fade).If(AfterFireSimpleRun);
        standFire.AddTransition(scared, Fade).If(ScaredRun);

        AddDeath(c);
        return c;
    }

    // ---- the route walker and its attacker ----

    private static BlendTree Pick(string parameter, params string[] clips)
    {
        var t = new BlendTree(parameter, parameter) { loop = false };
        for (int i = 0; i < clips.Length; i++) t.AddChild(SoldierClips.Get(clips[i]), i);
        return t;
    }

    private static AnimatorController BuildPatrol()
    {
        var c = new AnimatorController("Soldier patrol");
        c.AddFloat(MoverSpeed, 0f).AddFloat(RandIdle).AddFloat(RandReaction).AddFloat(RandRunning);
        foreach (var p in new[] { BeingHit, BeingReact, Running, Hide, Attack, Shoot, Died }) c.AddBool(p);

        var stand = State(c, "stand", SoldierClips.IdleBreathe);
        var walk = State(c, "walk", SoldierClips.Walk);
        var idle = c.AddState(IdleState, Pick(RandIdle, SoldierClips.IdleBreathe, SoldierClips.IdleShift, SoldierClips.IdleCheck));
        idle.loop = false;
        var hit = State(c, HitState, SoldierClips.HitFront, HitTag, false);
        var hit2 = State(c, HitState2, SoldierClips.HitBack, HitTag, false);
        var react = c.AddState(FirstReactionState, Pick(RandReaction, SoldierClips.Alarmed, SoldierClips.AlarmedPoint));
        react.loop = false;
        var run = State(c, "run", SoldierClips.Run);
        c.layers[0].defaultState = stand;
        AddAttack(c, run, stand);

        // walking the route and idling at its points
        stand.AddTransition(react, Fade).If(BeingReact);
        stand.AddTransition(hit2, 0.1f).If(BeingHit).Less(MoverSpeed, 0.11f).IfNot(Running);
        stand.AddTransition(walk, 0.2f).Greater(MoverSpeed, 0.11f).IfNot(Running).IfNot(BeingHit).IfNot(BeingReact).IfNot(Hide).WithExitTime(0.05f);
        walk.AddTransition(run, Fade).If(Running);
        walk.AddTransition(hit, 0.1f).If(BeingHit);
        walk.AddTransition(react, Fade).If(BeingReact);
        walk.AddTransition(idle, 0.2f).Less(MoverSpeed, 0.11f);
        idle.AddTransition(run, Fade).If(Running);
        idle.AddTransition(hit2, 0.1f).If(BeingHit);
        idle.AddTransition(react, Fade).If(BeingReact);
        idle.AddTransition(stand, 0.2f).WithExitTime(1f);

        // reactions end on their own
        hit.AddTransition(stand, Fade).WithExitTime(1f);
        hit2.AddTransition(stand, Fade).WithExitTime(1f);
        react.AddTransition(stand, Fade).WithExitTime(1f);

        AddDeath(c);
        return c;
    }

    /// <summary>
    /// The bursting attacker's part: run to the position, then shooting-state visits that each end
    /// in a short aim, a duck behind cover between bursts, and a hit reaction while running.
    /// </summary>
    private static void AddAttack(AnimatorController c, AnimatorState run, AnimatorState stand)
    {
        var shooting = State(c, ShootingState, SoldierClips.FireStand, "shooting_tag", false);
        var aim = State(c, "aim", SoldierClips.AimHold);
        var crouchState = State(c, CrouchState, SoldierClips.CrouchDown, "crouch_tag", false);
        var crouchHold = State(c, "crouch_hold", SoldierClips.CrouchIdle);
        var hit = c.layers[0].FindState(HitState) ?? State(c, HitState, SoldierClips.HitFront, HitTag, false);

        stand.AddTransition(shooting, Fade).If(Shoot).If(Attack);
        stand.AddTransition(run, Fade).If(Running).IfNot(Hide).IfNot(BeingHit).IfNot(BeingReact);
        run.AddTransition(hit, 0.1f).If(BeingHit).IfNot(Hide);
        run.AddTransition(shooting, Fade).If(Shoot).If(Attack);
        run.AddTransition(crouchHold, Fade).If(Hide).IfNot(Shoot);
        shooting.AddTransition(aim, 0.1f).WithExitTime(1f);
        aim.AddTransition(shooting, 0.1f).If(Shoot).If(Attack);
        aim.AddTransition(crouchState, Fade).IfNot(Shoot).IfNot(Attack);
        crouchState.AddTransition(crouchHold, Fade).WithExitTime(1f);
        crouchHold.AddTransition(shooting, Fade).If(Shoot).If(Attack);
    }

    // ---- soldiers that fire where they stand ----

    private static AnimatorController BuildPosted()
    {
        var c = new AnimatorController("Soldier posted");
        c.AddFloat(RandRunning);
        foreach (var p in new[] { BeingHit, Running, Hide, Attack, Shoot, Died }) c.AddBool(p);
        var stand = State(c, "stand", SoldierClips.IdleShift);
        var look = State(c, "look_around", SoldierClips.LookHereThere, "", false);
        var hit = State(c, HitState, SoldierClips.HitFront, HitTag, false);
        var run = State(c, "run", SoldierClips.Run);
        c.layers[0].defaultState = stand;
        stand.AddTransition(look, 0.3f).IfNot(Attack).IfNot(Running).WithExitTime(2f);
        look.AddTransition(stand, 0.3f).WithExitTime(1f);
        look.AddTransition(stand, Fade).If(Attack);
        AddAttack(c, run, stand);
        hit.AddTransition(stand, Fade).WithExitTime(1f);
        AddDeath(c);
        return c;
    }
}
