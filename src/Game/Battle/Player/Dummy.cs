using System.Numerics;
using Game.Foundation.Time;
using Platform;
using Platform.Animation;

namespace Game.Battle.Player;

/// <summary>
/// One clone of the player, shown while the ninja ally's skill runs: wears the player's sprites,
/// plays its throw animations and, in a challenge run, sweeps like the player.
/// </summary>
public sealed class Dummy : Component
{
    public Transform? _player;
    public Animator? _anim;
    public SpriteRenderer? _head;
    public SpriteRenderer? _body;
    public SpriteRenderer? _legs;
    public SpriteRenderer? _left;
    public SpriteRenderer? _right;
    public float Y;
    public bool up = true;

    /// <summary>How far from the player's height the clone appears (scene).</summary>
    public float offset = 1f;

    public bool IsMoving;

    /// <summary>The battle's mode is a challenge run: clones then sweep on their own.</summary>
    public Func<bool>? IsChallenge { get; set; }

    /// <summary>Starts behind the player in its direction of travel.</summary>
    public void SetState(float yPos, bool IsUp)
    {
        up = IsUp;
        Y = IsUp ? yPos - offset : yPos + offset;
        Transform.LocalPosition = new Vector2(Transform.LocalPosition.X, Y);

        if (IsChallenge?.Invoke() ?? false)
        {
            IsMoving = true;
        }
    }

    public void Ready()
    {
        if (Node.ActiveInHierarchy)
        {
            _anim?.SetTrigger(GPlayer.ReadyTrigger);
        }
    }

    public void Shoot()
    {
        if (Node.ActiveInHierarchy)
        {
            _anim?.SetTrigger(GPlayer.ShootTrigger);
        }
    }

    public void Sort(int i) => GPlayer.SortParts(i, _right, _left, _body, _legs, _head);

    protected override void OnFrame()
    {
        var step = TimeManager.GetManageTime();
        _anim?.Step(step);
        if (!IsMoving || PlayerManager.GetInstance is { IsClickPressed: true })
        {
            return;
        }

        PlayerUpDown.Bob(Transform, ref Y, ref up, step);
    }
}
