using Game.Battle.Player;
using Game.Foundation.Core;
using Game.Foundation.Widgets;
using Platform.UI;

namespace Game.Battle.Flow;

/// <summary>The battle HUD: the player's hit-point gauge and text, the wave bar and the stage caption.</summary>
public sealed class GameUIManager : SingleTon<GameUIManager>, IPlayerHpView
{
    public const int TWINKLE_LOOPS = 2;
    public const float TWINKLE_SECONDS = 0.4f;

    public UIImage? _hpFill;
    public UIText? _hpText;
    public UIImage? _waveFill;
    public UIText? _waveText;
    public GaugeBar? _gaugeBar;

    /// <summary>Moves the hit-point gauge to f (0 to 1).</summary>
    public void SetFill(float f) => _gaugeBar?.TwennFillSet(f);

    /// <summary>Flashes the hit-point gauge; f is not used.</summary>
    public void Twinkle(float f) => _gaugeBar?.Twinkle(TWINKLE_LOOPS, TWINKLE_SECONDS);

    /// <summary>The hit-point text; f is not used.</summary>
    public void SetHpBar(string txt, float f)
    {
        if (_hpText is not null && _hpText.Text != txt)
        {
            _hpText.Text = txt;
        }
    }

    public void SetWaveBar(float f)
    {
        if (_waveFill is not null)
        {
            _waveFill.FillAmount = f;
        }
    }

    public void SetStageText(string txt)
    {
        if (_waveText is not null)
        {
            _waveText.Text = txt;
        }
    }
}
