using System.Numerics;

namespace Game.Scenes;

/// <summary>
/// Where the battle's parts sit on the 1280x720 canvas, so that no HUD covers a lane, a spawn point
/// or a monster's bar. The field (the lanes from the player's yard to the spawn points, with the
/// sky the throws fly through) fills the canvas left of the control column; the HUD band at the top
/// lies over the sky only, above the highest point of any throw that can hit.
/// </summary>
public static class BattleLayout
{
    public const float CanvasWidth = 1280f;
    public const float CanvasHeight = 720f;

    /// <summary>The control column at the right edge: pause, auto play and speed, weapons, gauge, attack.</summary>
    public const float ColumnWidth = 208f;

    /// <summary>Canvas x where the field ends and the control column begins.</summary>
    public const float FieldRight = CanvasWidth - ColumnWidth;

    /// <summary>The HUD band at the top (hit points, stage and wave): over the sky, clear of every lane.</summary>
    public const float TopBandHeight = 100f;

    /// <summary>
    /// Canvas y where the control column's backdrop begins: below the band, clear of the auto and
    /// speed states written under their buttons.
    /// </summary>
    public const float ColumnTop = TopBandHeight + 34f;

    /// <summary>Canvas x of the column's centre, as an offset from the right edge.</summary>
    public const float ColumnCentre = -ColumnWidth / 2f;

    /// <summary>
    /// Room kept free in the column, below the pause button, for the auto-play button and the speed
    /// switch: top-right anchored centres and the size each may use.
    /// </summary>
    public static readonly Vector2 AutoSlot = new(ColumnCentre - 50f, 175f);
    public static readonly Vector2 SpeedSlot = new(ColumnCentre + 50f, 175f);
    public static readonly Vector2 SlotSize = new(92f, 92f);

    // Controls, bottom-right anchored centres (canvas y down, so negative is up).
    public static readonly Vector2 AttackButtonAt = new(ColumnCentre, -112f);
    public static readonly Vector2 AttackButtonSize = new(188f, 188f);
    public static readonly Vector2 GaugeAt = new(ColumnCentre, -236f);
    public static readonly Vector2 GaugeSize = new(196f, 40f);
    public static readonly Vector2 GaugeFillSize = new(176f, 20f);

    /// <summary>The four weapon buttons, two by two above the gauge (bottom-right anchored centres).</summary>
    public static readonly Vector2[] WeaponAt =
    [
        new(ColumnCentre - 50f, -306f), new(ColumnCentre + 50f, -306f),
        new(ColumnCentre - 50f, -406f), new(ColumnCentre + 50f, -406f),
    ];

    public static readonly Vector2 WeaponSize = new(90f, 90f);
}
