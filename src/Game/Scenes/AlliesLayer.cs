using System.Globalization;
using System.Numerics;
using Game.Battle;
using Game.Loadout.Friends;
using Platform;
using Platform.Animation;

namespace Game.Scenes;

/// <summary>
/// The main scene's "Allies" root: at each of the four lane houses, the lane's unit, the point
/// where its shots start and monsters aim, and the marker of an empty house. Units live all run;
/// the root shows only while a battle runs.
/// </summary>
public static class AlliesLayer
{
    public const string RootName = "Allies";

    // Drawn over the houses, under the monsters.
    public const int SortingLayer = BattleSorting.Houses + 1;

    /// <summary>The unit stands at the house's door, a little in front of it.</summary>
    public static readonly Vector2 UnitOffset = new(0.42f, -0.12f);
    public const float UnitScale = 0.36f;

    /// <summary>Where the lane's monsters aim and strikes land: the house's front.</summary>
    public static readonly Vector2 AttackOffset = new(0.3f, -0.05f);

    public static readonly Vector2 MarkerOffset = new(0f, -0.05f);
    public const float MarkerScale = 0.5f;
    private static readonly Platform.Backend.Color MarkerTint = new(60, 50, 80, 200);

    // The skill pose: a wind-up, the throw, then back to standing.
    public const float WindUpSeconds = 0.12f;
    public const float ThrowSeconds = 0.3f;

    private static AnimatorController? s_controller;

    /// <summary>States "Idle" and "Do" (the skill); the trigger "Do" plays the skill pose once.</summary>
    public static AnimatorController Controller => s_controller ??= MakeController();

    /// <summary>Builds the root under the scene and hands the manager its units, points and markers.</summary>
    public static Node Build(Scene scene, FriendManager manager)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(manager);
        var res = scene.Engine.Resources;
        var marker = res.LoadSprite("Sprites/UI/icon_lock");
        var root = scene.CreateNode(RootName);
        root.SortingLayer = SortingLayer;
        for (var lane = 0; lane < FriendManager.LANES; lane++)
        {
            var id = lane.ToString(CultureInfo.InvariantCulture);
            var house = new Vector2(BattleScene.HouseX, BattleScene.LaneY[lane] + BattleScene.HouseLift);
            var holder = root.CreateChild("House" + id);
            holder.Transform.LocalPosition = house;

            var unitNode = holder.CreateChild("Unit");
            unitNode.Transform.LocalPosition = UnitOffset;
            unitNode.Transform.LocalScale = new Vector2(UnitScale);
            unitNode.SortingLayer = SortingLayer;
            var renderer = unitNode.AddComponent<SpriteRenderer>();
            renderer.Enabled = false;
            var anim = unitNode.AddComponent<Animator>();
            anim.Renderer = renderer;
            anim.Controller = Controller;
            anim.Enabled = false;
            var unit = unitNode.AddComponent<Friend>();
            unit.line = lane;
            unit._mRend = renderer;
            unit.anim = anim;
            manager.houseArray[lane] = unit;

            var point = holder.CreateChild("AttackPoint");
            point.Transform.LocalPosition = AttackOffset;
            manager.attackPoint[lane] = point.Transform;

            var empty = holder.CreateChild("Empty");
            empty.Transform.LocalPosition = MarkerOffset;
            empty.Transform.LocalScale = new Vector2(MarkerScale);
            empty.SortingLayer = SortingLayer;
            var lockRenderer = empty.AddComponent<SpriteRenderer>();
            lockRenderer.Sprite = marker;
            lockRenderer.Tint = MarkerTint;
            manager._disableObj[lane] = empty;
        }

        manager.alliesRoot = root;
        root.SetActive(false);
        return root;
    }

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController();
        var idle = new AnimatorState("Idle", new AnimationFrame(-1, 1f)) { Loop = true };
        idle.On(FrameEvent.Call(0, nameof(Friend.ChangeSprite), 0));
        c.AddState(idle);
        var skill = new AnimatorState("Do", new AnimationFrame(-1, WindUpSeconds), new AnimationFrame(-1, ThrowSeconds)) { Loop = false, Next = "Idle" };
        skill.On(FrameEvent.Call(0, nameof(Friend.ChangeSprite), 1));
        skill.On(FrameEvent.Call(1, nameof(Friend.ChangeSprite), 2));
        c.AddState(skill);
        c.AddTransition(null, Friend.DO_TRIGGER, "Do");
        return c;
    }
}
