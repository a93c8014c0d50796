using Platform.Animation;

namespace Game.Battle.Monsters;

/// <summary>
/// The frame animation every monster shares: walking, the ranged stance, a shot and death. Each
/// frame's event calls ChangeSprite with its frame number of the kind's sprite set.
/// </summary>
public static class MonsterAnimations
{
    public const float WALK_FRAME = 0.22f;
    public const float READY_FRAME = 0.3f;
    public const float SHOOT_FRAME = 0.35f;

    private static AnimatorController? s_controller;

    /// <summary>States "Walk" (the default), "Range", "Shoot" and "Die"; triggers of the same names.</summary>
    public static AnimatorController Controller => s_controller ??= Make();

    private static AnimatorController Make()
    {
        var c = new AnimatorController();
        c.AddState(Frames("Walk", WALK_FRAME, loop: true, next: null, GMonster.EAnimSprite.WALK1, GMonster.EAnimSprite.WALK2));
        c.AddState(Frames("Range", READY_FRAME, loop: true, next: null, GMonster.EAnimSprite.READY1, GMonster.EAnimSprite.READY2));
        c.AddState(Frames("Shoot", SHOOT_FRAME, loop: false, next: "Range", GMonster.EAnimSprite.ATTACK));
        c.AddState(Frames("Die", 1f, loop: false, next: null, GMonster.EAnimSprite.DIE));
        c.AddTransition(null, "Walk", "Walk");
        c.AddTransition("Walk", "Range", "Range");
        c.AddTransition(null, "Shoot", "Shoot");
        c.AddTransition(null, "Die", "Die");
        return c;
    }

    private static AnimatorState Frames(string name, float duration, bool loop, string? next, params GMonster.EAnimSprite[] sprites)
    {
        // -1: the sprite comes from the frame event, which knows the kind's set.
        var frames = new AnimationFrame[sprites.Length];
        Array.Fill(frames, new AnimationFrame(-1, duration));
        var state = new AnimatorState(name, frames) { Loop = loop, Next = next };
        for (var i = 0; i < sprites.Length; i++)
        {
            state.On(FrameEvent.Call(i, nameof(GMonster.ChangeSprite), (int)sprites[i]));
        }

        return state;
    }
}
