/*
 * Fills the battle result panel and runs its bonus offer. GameOver, GameWin and ChallengWin each
 * switch the win and lose nodes and write the amounts. GameOver and a non-automatic GameWin then
 * go through OfferOrTip, which either shows a rewarded-video offer or moves the tip rotation on by
 * one. An offer leaves its kind in key and its size in bonus, and PlayAd later reads both to pay
 * out, so it does nothing until an offer has been made. The offer chance lives in point, loaded at
 * creation and saved under AD_POINT_KEY, while the tip position is read from the save each time.
 */
using System.Globalization;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Progression.Ads;
using Platform;
using Platform.UI;

namespace Game.Battle.Flow;

/// <summary>
/// The panel shown when a battle ends: the lose view with the revive offer, the win view with the
/// gold and gems earned, the completed-run view, and on normal results either a rewarded-video
/// offer (more likely each time none was made) or the next tip of a fixed rotation.
/// </summary>
public sealed class GameResultPopup : Component
{
    public const string AD_POINT_KEY = "gameAdPoint"; // float, 0
    public const string TIP_INDEX_KEY = "tipIndex";   // int, 1501
    public const int FIRST_TIP = 1501;
    public const int REWARD_NOTICE_INDEX = 642;
    /// <summary>
    /// Both the base chance of an offer and the amount point grows by after each result without
    /// one.
    /// </summary>
    public const float OFFER_CHANCE = 0.15f;
    public const float GEM_OFFER_CHANCE = 0.33f;
    public const int MIN_BONUS = 8;
    public const int MAX_BONUS = 10;
    public const string GOLD = "gold";
    public const string GEM = "gem";

    public UIText? _gemText;
    public UIText? _goldText;
    public UIText? _tokenText;
    public Node? _winPopup;
    public Node? _losePopup;
    public UIText? _haveGem;
    public Button? reviveBtn;
    public Node? goldUI;
    public Node? gemUI;
    public Node? cTokenUI;
    public Node? winUiBtn;
    public Node? adPopup;
    public Node? adGold;
    public UIText? adGoldText;
    public Node? adGemPopup;
    public UIText? adGemText;
    public UIText? tipText;
    public Node? tip;
    public UIText? reviveCostTxt;
    /// <summary>
    /// Gems to pay for a GEM offer, or the multiplier on the battle's gold for a GOLD offer.
    /// </summary>
    public int bonus;
    public string key = string.Empty;
    public float point;
    /// <summary>
    /// Last tip of the rotation, inclusive: 1501 to 1537 gives 37 tips.
    /// </summary>
    public int tipLastIndex = 1537;

    private Func<bool>? _shown;

    /// <summary>True while a result shows: the back key must not pause or resume the battle behind it.</summary>
    public bool IsShown => !Destroyed && Node.ActiveInHierarchy;

    // At creation, not at start: the popup is hidden until the first result is set up on it.
    protected override void OnCreated()
    {
        point = SaveManager.Load(AD_POINT_KEY, 0f);
        // Kept in a field so that OnDestroyed can recognise its own registration.
        _shown = () => IsShown;
        if (Game.Foundation.Time.TimeManager.GetInstance is { } time)
        {
            time.ResultPopupShown = _shown;
        }
    }

    protected override void OnDestroyed()
    {
        // Clears the hook only while it is still this popup's; one registered since by another
        // popup stays in place.
        if (Game.Foundation.Time.TimeManager.GetInstance is { } time && time.ResultPopupShown == _shown)
        {
            time.ResultPopupShown = null;
        }
    }

    public void GameOver(int cost)
    {
        SetText(reviveCostTxt, cost.ToString(CultureInfo.InvariantCulture));
        if (reviveBtn is not null)
        {
            // With no PlayerStat the button is disabled, as it is when the gems fall short of the
            // cost.
            reviveBtn.Interactable = PlayerStat.GetInstance?.CanBuyGem(cost) ?? false;
        }

        _winPopup?.SetActive(false);
        _losePopup?.SetActive(true);
        Log.Debug("lose Game");
        SetText(_haveGem, (PlayerStat.GetInstance?.Gem ?? 0).ToString(CultureInfo.InvariantCulture));
        SoundManager.GetInstance?.PlaySfx("defeat");

        // A challenge battle has no stage reward: its offer is always gems.
        var challenge = GameFrameWork.GetInstance is { g_CurrentMODE: EGameMode.CHALLENGE };
        OfferOrTip(saveRaisedPoint: false, gemOnly: challenge);
    }

    public void GameWin(string gold, string gem, bool IsAuto)
    {
        goldUI?.SetActive(true);
        gemUI?.SetActive(true);
        cTokenUI?.SetActive(false);
        SetText(_goldText, gold);
        SetText(_gemText, gem);
        _winPopup?.SetActive(true);
        _losePopup?.SetActive(false);
        SoundManager.GetInstance?.PlaySfx("victory");
        winUiBtn?.SetActive(!IsAuto);
        // An automatic win returns before OfferOrTip, so it neither raises the offer chance nor
        // uses up a tip.
        if (IsAuto)
        {
            adPopup?.SetActive(false);
            return;
        }

        OfferOrTip(saveRaisedPoint: true, gemOnly: false);
    }

    /// <summary>The completed run: tokens and gems, and no buttons, since the battle returns by itself.</summary>
    public void ChallengWin(string token, int gem)
    {
        goldUI?.SetActive(false);
        gemUI?.SetActive(true);
        cTokenUI?.SetActive(true);
        SetText(_tokenText, token);
        SetText(_gemText, gem.ToString(CultureInfo.InvariantCulture));
        _winPopup?.SetActive(true);
        _losePopup?.SetActive(false);
        winUiBtn?.SetActive(false);
        // OfferOrTip is not called here, so a tip or offer left showing by an earlier result has
        // to be hidden explicitly.
        tip?.SetActive(false);
        adPopup?.SetActive(false);
        SoundManager.GetInstance?.PlaySfx("victory");
    }

    public void PlayAd()
    {
        var ads = AdsManager.GetInstance;
        if (ads is null)
        {
            return;
        }

        switch (key)
        {
            case GOLD:
                var reward = new BigInt(GameFrameWork.GetInstance?._rewardGold ?? default);
                // Payment happens inside the callback, not on the press. The product must match
                // the one OfferOrTip displayed, so change both together.
                ads.RewardAd(() =>
                {
                    PlayerStat.GetInstance?.GetMoney(reward * bonus);
                    Rewarded();
                });
                break;
            case GEM:
                ads.RewardAd(() =>
                {
                    PlayerStat.GetInstance?.GetGem(bonus);
                    Rewarded();
                });
                break;
        }
    }

    public static int GetTipIndex() => SaveManager.Load(TIP_INDEX_KEY, FIRST_TIP);

    /// <summary>
    /// Takes the tip just shown and stores the one to show next: 1536 stores 1537, while 1537 would
    /// give 1538 and wraps to 1501.
    /// </summary>
    public void SetTipIndex(int i) => SaveManager.Save(TIP_INDEX_KEY, i + 1 > tipLastIndex ? FIRST_TIP : i + 1);

    private void OfferOrTip(bool saveRaisedPoint, bool gemOnly)
    {
        var random = Engine.Random;
        var r = random.Value();
        // Equivalent to r < 0.15 + point. With r between 0 and 1 the chance runs 15%, 30%, 45% and
        // so on; after six misses point is about 0.90 and the seventh result is certain to offer.
        if (r - point < OFFER_CHANCE)
        {
            adPopup?.SetActive(true);
            // Making the offer resets the chance, whether or not the video is watched, and this is
            // saved after wins and defeats alike.
            point = 0f;
            SaveManager.Save(AD_POINT_KEY, 0f);
            var r2 = random.Value();
            bonus = random.Range(MIN_BONUS, MAX_BONUS + 1);
            if (gemOnly || r2 < GEM_OFFER_CHANCE)
            {
                SetText(adGemText, bonus.ToString(CultureInfo.InvariantCulture));
                adGold?.SetActive(false);
                adGemPopup?.SetActive(true);
                key = GEM;
            }
            else
            {
                var reward = new BigInt(GameFrameWork.GetInstance?._rewardGold ?? default);
                // A battle reward of 200 with a bonus of 9 shows 1800, paid on top of the normal
                // reward.
                SetText(adGoldText, (reward * bonus).ToString());
                adGold?.SetActive(true);
                adGemPopup?.SetActive(false);
                key = GOLD;
            }

            // The tip index is left alone, so the tip due now appears at the next result without
            // an offer.
            tip?.SetActive(false);
            return;
        }

        adPopup?.SetActive(false);
        tip?.SetActive(true);
        var i = GetTipIndex();
        SetText(tipText, UIStringData.GetString(i, newLine: true));
        SetTipIndex(i);
        point += OFFER_CHANCE;
        // A defeat raises point in memory only. A later win without an offer saves the total: a
        // defeat from 0 gives 0.15, and the win then stores 0.30.
        if (saveRaisedPoint)
        {
            SaveManager.Save(AD_POINT_KEY, point);
        }
    }

    private void Rewarded()
    {
        NoticeManager.GetInstance?.Popup(UIStringData.GetString(REWARD_NOTICE_INDEX));
        // Hiding the offer takes it off the panel once paid; key and bonus keep their values until
        // the next offer overwrites them.
        adPopup?.SetActive(false);
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
