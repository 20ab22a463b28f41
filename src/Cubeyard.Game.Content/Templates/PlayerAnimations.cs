using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Combat;
using Cubeyard.Game.Player;

namespace Cubeyard.Game.Content.Templates;

/// <summary>
/// The player's animator controllers. The body (seen by other players) walks, jumps, sits and dies
/// from the streamed parameters, aims its head and arms with the view pitch, holds each weapon its own
/// way, recoils, swings and reloads, and flinches on a hit. Each first-person weapon has "Idle" and
/// the timed states "Draw", "Fire", "Attack 2", "Reload" and "Jump" (each lasting as long as the
/// weapon's numbers say, then back to "Idle"), moving the weapon's "Pivot" child.
/// </summary>
internal static class PlayerAnimations
{
    public const string DamagedState = "Damaged";
    public const string DeathState = "Death";

    /// <summary>The muzzle flash below a gun's muzzle, which the shot swells from nothing.</summary>
    public const string FlashName = "Flash";

    /// <summary>The body's parts as paths below the player object.</summary>
    private const string Figure = "Figure", Body = "Figure/Body", Head = "Figure/Body/Head",
        ArmR = "Figure/Body/ArmR", ArmL = "Figure/Body/ArmL", LegR = "Figure/LegR", LegL = "Figure/LegL";

    private enum Posture { Move, Jump, Sit }

    public static AnimatorController BodyController()
    {
        var c = new AnimatorController("PlayerBody");
        c.AddParameter(AnimationSync.SpeedParameter, AnimatorControllerParameterType.Float);
        c.AddParameter(AnimationSync.JumpParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(AnimationSync.BodyVerticalParameter, AnimatorControllerParameterType.Float);
        c.AddParameter(AnimationSync.SitParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(PlayerManager.DeathParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(PlayerManager.DamagedTrigger, AnimatorControllerParameterType.Trigger);
        c.AddParameter(WeaponManager.ShootParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(WeaponManager.ReloadParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(WeaponManager.WeaponTypeParameter, AnimatorControllerParameterType.Int);
        c.AddParameter(WeaponManager.HeadHorizontalParameter, AnimatorControllerParameterType.Float);
        c.AddParameter(WeaponManager.BodyHorizontalParameter, AnimatorControllerParameterType.Float);

        AnimatorState move = c.AddState("Move", Procedural("Move", 0.7f, true, Posture.Move));
        AnimatorState jump = c.AddState("Jump", Procedural("Jump", 0.6f, false, Posture.Jump));
        AnimatorState sit = c.AddState("Sit", Procedural("Sit", 1f, true, Posture.Sit));
        var fall = new AnimationClip(DeathState, 0.5f);
        fall.SetCurve(Figure, CurveProperty.LocalEulerAngles, CurveInterpolation.Smooth, new Keyframe(0f, Vector3.zero), new Keyframe(0.5f, new Vector3(-90f, 0f, 0f)));
        // Lying down, the figure rests on its back rather than half in the ground.
        fall.SetCurve(Figure, CurveProperty.LocalPosition, CurveInterpolation.Smooth, new Keyframe(0f, Vector3.zero), new Keyframe(0.5f, new Vector3(0f, 0.12f, 0f)));
        AnimatorState dead = c.AddState(DeathState, fall);

        c.baseStateMachine.AddAnyStateTransition(dead).AddCondition(AnimatorConditionMode.If, 0f, PlayerManager.DeathParameter).WithDuration(0.1f);
        move.AddTransition(jump).AddCondition(AnimatorConditionMode.If, 0f, AnimationSync.JumpParameter).WithDuration(0.05f);
        jump.AddTransition(move).WithExitTime(1f).WithDuration(0.15f);
        move.AddTransition(sit).AddCondition(AnimatorConditionMode.If, 0f, AnimationSync.SitParameter).WithDuration(0.2f);
        jump.AddTransition(sit).AddCondition(AnimatorConditionMode.If, 0f, AnimationSync.SitParameter).WithDuration(0.2f);
        sit.AddTransition(move).AddCondition(AnimatorConditionMode.IfNot, 0f, AnimationSync.SitParameter).WithDuration(0.2f);

        // The flinch is a layer of its own, laid over whatever the body does.
        AnimatorControllerLayer hits = c.AddLayer("Hit");
        AnimatorState calm = hits.stateMachine.AddState("None");
        var flinch = new AnimationClip(DamagedState, 0.3f) { procedural = Flinch };
        AnimatorState damaged = hits.stateMachine.AddState(DamagedState, flinch);
        AnimatorStateTransition struck = hits.stateMachine.AddAnyStateTransition(damaged).AddCondition(AnimatorConditionMode.If, 0f, PlayerManager.DamagedTrigger);
        struck.canTransitionToSelf = true;
        damaged.AddTransition(calm).WithExitTime(1f);
        return c;
    }

    private static AnimationClip Procedural(string name, float length, bool loop, Posture posture)
        => new(name, length, loop) { procedural = pose => Pose(pose, posture) };

    private static void Pose(AnimationPose pose, Posture posture)
    {
        float walk = Mathf.Clamp01(pose.GetFloat(AnimationSync.SpeedParameter) / 0.5f);
        float swing = MathF.Sin(pose.normalizedTime * 2f * MathF.PI) * 38f * walk;
        // Looking up is a negative turn about X.
        float pitch = Mathf.Clamp(-pose.GetFloat(AnimationSync.BodyVerticalParameter) * 90f, -80f, 80f);
        float bodyTurn = pose.GetFloat(WeaponManager.BodyHorizontalParameter);
        float headTurn = pose.GetFloat(WeaponManager.HeadHorizontalParameter);
        bool shooting = pose.GetBool(WeaponManager.ShootParameter);
        bool reloading = pose.GetBool(WeaponManager.ReloadParameter);
        int held = pose.GetInteger(WeaponManager.WeaponTypeParameter);
        // A free-running beat for strikes and recoil, independent of the walk cycle.
        float beat = pose.time;

        switch (posture)
        {
            case Posture.Move:
                pose.SetLocalEulerAngles(LegR, new Vector3(swing, 0f, 0f));
                pose.SetLocalEulerAngles(LegL, new Vector3(-swing, 0f, 0f));
                break;
            case Posture.Jump:
                pose.SetLocalEulerAngles(LegR, new Vector3(-35f, 0f, 0f));
                pose.SetLocalEulerAngles(LegL, new Vector3(18f, 0f, 0f));
                break;
            case Posture.Sit:
                pose.SetLocalEulerAngles(LegR, new Vector3(-90f, 0f, 4f));
                pose.SetLocalEulerAngles(LegL, new Vector3(-90f, 0f, -4f));
                break;
        }
        pose.SetLocalEulerAngles(Body, new Vector3(0f, bodyTurn, 0f));
        pose.SetLocalEulerAngles(Head, new Vector3(pitch, headTurn, 0f));

        float armSwing = posture == Posture.Move ? swing * 0.8f : 0f;
        Vector3 right, left;
        switch (held)
        {
            case WeaponStats.PickAxe or WeaponStats.Sword:
                float chop = shooting ? Strike(beat, 0.4f) : 0f;
                right = new Vector3(-30f + pitch * 0.5f - chop * 75f, 0f, 0f);
                left = new Vector3(armSwing, 0f, 0f);
                break;
            case WeaponStats.Smg or WeaponStats.Scar or WeaponStats.Pistol:
                float aim = -90f + pitch;
                float recoil = shooting ? -7f * Strike(beat, 0.12f) : 0f;
                if (reloading)
                {
                    right = new Vector3(-50f, 0f, 0f);
                    left = new Vector3(-40f + 15f * MathF.Sin(beat * 9f), 25f, 0f);
                }
                else
                {
                    // The torso turns to shoulder the gun; the arms turn back so the gun points ahead, the other hand under it.
                    right = new Vector3(aim + recoil, -bodyTurn - 8f, 0f);
                    left = new Vector3(aim + 8f + recoil, -bodyTurn + (held == WeaponStats.Pistol ? 28f : 38f), 0f);
                }
                break;
            default:
                float punch = shooting ? Strike(beat, 0.3f) : 0f;
                right = new Vector3(-armSwing - punch * 80f, 0f, 0f);
                left = new Vector3(armSwing, 0f, 0f);
                break;
        }
        if (posture == Posture.Jump && held is not (WeaponStats.Smg or WeaponStats.Scar or WeaponStats.Pistol))
            left = new Vector3(-20f, 0f, -25f);
        pose.SetLocalEulerAngles(ArmR, right);
        pose.SetLocalEulerAngles(ArmL, left);
    }

    // 0 to 1 and back once every period: a blow's wind-up, hit and return.
    private static float Strike(float time, float period) => MathF.Sin(Mathf.Repeat(time, period) / period * MathF.PI);

    private static void Flinch(AnimationPose pose)
    {
        float k = MathF.Sin(pose.normalizedTime * MathF.PI);
        pose.SetLocalRotation(Body, pose.GetLocalRotation(Body) * Quaternion.Euler(-14f * k, 0f, 6f * k));
        pose.SetLocalRotation(Head, pose.GetLocalRotation(Head) * Quaternion.Euler(-10f * k, 0f, 0f));
    }

    /// <summary>
    /// A first-person weapon's controller, its motions in world units for a model shown at <paramref name="scale"/>.
    /// A melee blow turns the weapon about <paramref name="shoulder"/> (in the rest node's space), as an arm swings
    /// from the shoulder: turned about the grip, the arm's far end would sweep up into the eye.
    /// </summary>
    public static AnimatorController WeaponController(WeaponStats stats, float scale, Vector3 shoulder)
    {
        var c = new AnimatorController("Weapon" + stats.name);
        Vector3 P(float x, float y, float z) => new Vector3(x, y, z) / scale;
        Vector3 R(float x, float y, float z) => new(x, y, z);

        AnimationClip idle = Clip("Idle", 2.4f, true, (0f, P(0, 0, 0), R(0, 0, 0)), (1.2f, P(0, -0.008f, 0), R(0.8f, 0, 0)), (2.4f, P(0, 0, 0), R(0, 0, 0)));
        float draw = stats.drawLength;
        AnimationClip drawing = Clip(Weapon.DrawState, draw, false,
            (0f, P(0.3f, -0.35f, -0.05f), R(35, 0, 0)), (draw * 0.7f, P(0, 0.01f, 0), R(-3, 0, 0)), (draw, P(0, 0, 0), R(0, 0, 0)));
        float a = stats.attackLength;
        AnimationClip attack = stats.type switch
        {
            WeaponType.Hands => Clip(Weapon.AttackState, a, false,
                (0f, P(0, 0, 0), R(0, 0, 0)), (a * 0.35f, P(-0.02f, 0.04f, 0.16f), R(-12, 0, 0)), (a, P(0, 0, 0), R(0, 0, 0))),
            _ => Clip(Weapon.AttackState, a, false, AboutShoulder(shoulder,
                (0f, P(0, 0, 0), R(0, 0, 0)), (a * 0.3f, P(0, 0.03f, -0.03f), R(-12, 0, 0)),
                (a * 0.62f, P(0.06f, -0.04f, 0.06f), R(30, 0, -8)), (a, P(0, 0, 0), R(0, 0, 0)))),
        };
        AnimationClip fire = stats.type == WeaponType.Gun
            ? Clip(Weapon.FireState, a, false, (0f, P(0, 0, 0), R(0, 0, 0)), (a * 0.2f, P(0, 0.012f, -0.06f), R(-7, 0, 0)), (a, P(0, 0, 0), R(0, 0, 0)))
                .SetCurve("Pivot/Muzzle/" + FlashName, CurveProperty.LocalScale, new Keyframe(0f, Vector3.one * 0.9f), new Keyframe(Math.Min(0.08f, a * 0.8f), Vector3.zero))
            : attack.Renamed(Weapon.FireState);
        float r = Math.Max(stats.reloadLength, 0.1f);
        AnimationClip reload = Clip(Weapon.ReloadState, r, false,
            (0f, P(0, 0, 0), R(0, 0, 0)), (r * 0.2f, P(0.1f, -0.05f, 0), R(22, 0, -32)), (r * 0.5f, P(0.11f, -0.08f, -0.02f), R(28, 0, -36)),
            (r * 0.56f, P(0.1f, -0.05f, 0.02f), R(20, 0, -30)), (r * 0.82f, P(0.1f, -0.05f, 0), R(22, 0, -32)), (r, P(0, 0, 0), R(0, 0, 0)));
        float j = stats.jumpLength;
        AnimationClip jumping = Clip(Weapon.JumpState, j, false,
            (0f, P(0, 0, 0), R(0, 0, 0)), (j * 0.35f, P(0.02f, -0.03f, 0), R(4, 0, 0)), (j, P(0, 0, 0), R(0, 0, 0)));

        AnimatorState drawState = c.AddState(drawing.name, drawing);
        AnimatorState idleState = c.AddState(idle.name, idle);
        c.baseStateMachine.defaultState = drawState;
        foreach (AnimationClip timed in new[] { drawing, fire, attack, reload, jumping })
        {
            AnimatorState s = timed == drawing ? drawState : c.AddState(timed.name, timed);
            s.AddTransition(idleState).WithExitTime(1f);
        }
        return c;
    }

    /// <summary>The keys moved so that each key's turn is about <paramref name="centre"/> rather than about the pivot.</summary>
    private static (float time, Vector3 position, Vector3 euler)[] AboutShoulder(Vector3 centre, params (float time, Vector3 position, Vector3 euler)[] keys)
        => keys.Select(k => (k.time, k.position + centre - Quaternion.Euler(k.euler) * centre, k.euler)).ToArray();

    private static AnimationClip Clip(string name, float length, bool loop, params (float time, Vector3 position, Vector3 euler)[] keys)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.SetCurve("Pivot", CurveProperty.LocalPosition, CurveInterpolation.Smooth, keys.Select(k => new Keyframe(k.time, k.position)).ToArray());
        clip.SetCurve("Pivot", CurveProperty.LocalEulerAngles, CurveInterpolation.Smooth, keys.Select(k => new Keyframe(k.time, k.euler)).ToArray());
        return clip;
    }

    private static AnimationClip Renamed(this AnimationClip clip, string name)
    {
        var copy = new AnimationClip(name, clip.length, clip.isLooping);
        foreach (TransformCurve curve in clip.curves) copy.SetCurve(curve.path, curve.property, curve.interpolation, curve.keyframes.ToArray());
        return copy;
    }
}
