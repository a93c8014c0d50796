using System.Numerics;
using Game.Foundation.Core;
using Platform;
using Platform.Backend;
using Platform.Tweening;
using Platform.UI;

namespace Game.Battle.Hud;

/// <summary>
/// The battle's floating numbers and its banner. Two pools of <see cref="HudText"/> (numbers on
/// monsters, numbers on the player) are handed out in turn; a member still showing is taken over.
/// Lives in the battle scene, so both counters start at 0 with every battle.
/// </summary>
public sealed class HudTextManager : SingleTon<HudTextManager>
{
    public const int NormalFontSize = 40;
    public const int CriticalFontSize = 44;

    /// <summary>How long the banner stays fully shown before it fades out.</summary>
    public const float BannerHoldSeconds = 2f;

    public HudText[] hudArray = [];
    public HudText[] playerHudArray = [];
    public UIText? stateText;
    public UIText? subText;
    public UIImage? backImage;
    public uint index;
    public uint playerIndex;
    public Color _criticalColor = new(255, 196, 40);

    /// <summary>Kept with the other colours of the scene; nothing shows it.</summary>
    public Color _playerHitColor = new(255, 80, 80);
    public Color _defaultOutline = new(30, 20, 40);
    public Color _criticalOutline = new(150, 40, 0);

    /// <summary>A normal damage number at a world position.</summary>
    public void Push(string text, float targetScale, Vector2 pos)
    {
        if (Next(hudArray, ref index) is not { } t)
        {
            return;
        }

        t.Move(pos);
        t.SetFontSize(NormalFontSize);
        t.SetOutLine(_defaultOutline);
        t.Push(text, targetScale, Color.White);
    }

    /// <summary>A critical number: larger and in the critical colour; same pool and turn as <see cref="Push"/>.</summary>
    public void CPush(string text, float targetScale, Vector2 pos)
    {
        if (Next(hudArray, ref index) is not { } t)
        {
            return;
        }

        t.Move(pos);
        t.SetFontSize(CriticalFontSize);
        t.SetOutLine(_criticalOutline);
        t.Push(text, targetScale, _criticalColor);
    }

    /// <summary>A number of damage the player took, in the text's own colour.</summary>
    public void PlayerPush(string text, float targetScale, Vector2 pos)
    {
        if (Next(playerHudArray, ref playerIndex) is not { } t)
        {
            return;
        }

        t.Move(pos);
        t.SetFontSize(NormalFontSize);
        t.SetOutLine(_defaultOutline);
        t.Push(text, targetScale);
    }

    /// <summary>
    /// The banner: title, subtitle and background fade in from transparent, hold for
    /// <see cref="BannerHoldSeconds"/> game seconds and fade out. A call while one is showing starts
    /// again from transparent; the earlier call's fade-outs that have not begun still come at their time.
    /// </summary>
    public void StatePush(string text, string subtext, float fadeInTime, float fadeOutTime)
    {
        if (stateText is not null)
        {
            stateText.Text = text;
        }

        if (subText is not null)
        {
            subText.Text = subtext;
        }

        FadeBanner(stateText, fadeInTime, fadeOutTime);
        FadeBanner(subText, fadeInTime, fadeOutTime);
        FadeBanner(backImage, fadeInTime, fadeOutTime);
    }

    private HudText? Next(HudText[] pool, ref uint turn)
    {
        if (pool.Length == 0)
        {
            Log.Error($"{Node}: a floating text was asked for but its pool is empty.");
            return null;
        }

        var t = pool[turn % (uint)pool.Length];
        turn++;
        return t;
    }

    private void FadeBanner(UIGraphic? g, float fadeInTime, float fadeOutTime)
    {
        if (g is null)
        {
            return;
        }

        g.Color = Color.White.WithAlpha(0f);
        g.Alpha = 1f;

        // From 0 given outright: a fade of the earlier call still takes one more step in the frame
        // this one starts, before this one replaces it.
        FadeColorAlpha(g, 1f, fadeInTime)
            .SetFrom(0f)
            .OnComplete(() => FadeColorAlpha(g, 0f, fadeOutTime).SetDelay(BannerHoldSeconds));
    }

    private TweenHandle FadeColorAlpha(UIGraphic g, float to, float seconds) =>
        Engine.Tweens.To(g.Node, () => g.Color.A / 255f, a => g.Color = g.Color.WithAlpha(a), to, seconds)
            .SetTarget(g, TweenChannels.Alpha)
            .SetClock(TimeKind.Game);
}
