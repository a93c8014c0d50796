/*
 * Checks the strip of ally tiles on the hard panel: that each tile shows the ally in the same
 * hard-mode slot, and that the strip slides in and out behind its mask. The tests click through
 * the real screens, then compare the images held by HardModeUI with portraits looked up from
 * FriendManager's current data. The first test runs two games on one store, so the second sees
 * only what the first one saved. Strip state is read as a pair, the open group in cur and the
 * strip's X, because the two have to change together.
 */
using System.Globalization;
using Game.Battle.Flow;
using Game.Battle.Modes;
using Game.Foundation.Resources;
using Game.Loadout.Friends;
using Game.Scenes;
using Game.Tests.Loadout;
using Platform;
using Platform.Storage;
using Platform.UI;
using Support;

namespace Game.Tests.Scenes;

public class HardAllyStripTests
{
    private const string HardButton = "MainUI/HardModeButton";
    private const string AllyButton = "HardUI/HardAllyButton";
    private const string Mask = "HardUI/AllyStripMask";
    private const string Strip = Mask + "/AllyStrip";
    private const string ReturnButton = Strip + "/ReturnButton";
    private const string CloseFriends = AllyHarness.Screen + "/Panel/" + FriendScreen.CloseButtonName;

    /// <summary>
    /// Lane numbers start at 0 and are the same as the hard-mode slot numbers, so Tile(2) opens the
    /// friends screen with slot 2 selected.
    /// </summary>
    private static string Tile(int lane) => Strip + "/Lane" + lane.ToString(CultureInfo.InvariantCulture);

    private static string Row(int kind) => AllyHarness.Rows + kind.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns a game with the hard panel at rest: the second of stepping lets the slide finish
    /// before a test clicks on it. The caller owns the game and must dispose it.
    /// </summary>
    private static GameHarness OnHardPanel(MemoryPreferenceStore store)
    {
        var game = new GameHarness(store);
        game.Click(HardButton);
        game.StepSeconds(1);
        return game;
    }

    // What each lane tile shows: the sprite, or null for an empty tile.
    private static Sprite?[] Tiles()
    {
        // Enabled decides whether a tile is empty, so a sprite left on a disabled image is not
        // reported.
        var images = HardModeUI.GetInstance!._friImages;
        return [.. images.Select(i => i!.Enabled ? i.Sprite : null)];
    }

    /// <summary>
    /// Looks up the portrait for the ally's grade at the time of the call, so the same kind gives
    /// another sprite after an advancement. Call it again instead of keeping the result.
    /// </summary>
    private static Sprite? Portrait(int kind) =>
        SpriteCollector.GetInstance!.GetFriendSprite(kind, FriendManager.GetInstance!.Data(kind)!.m_grade).sprite[0];

    [Fact]
    public void Lane_tiles_follow_the_hard_mode_slots_through_equips_a_move_an_advancement_and_a_restart()
    {
        // Declared outside the using block because the second game below starts from the same
        // store.
        var store = GameHarness.StoreWith(bestStage: 40, gems: 500);
        using (var game = OnHardPanel(store))
        {
            game.Click(AllyButton);
            Assert.Equal(new Sprite?[4], Tiles());

            // A tile opens the hard-mode friends screen at its lane.
            game.Click(Tile(2));
            var friends = game.Get<FriendScreen>(AllyHarness.Screen);
            Assert.True(friends.IsOpen);
            Assert.Equal(EGameMode.CHALLENGE, friends.Mode);
            Assert.Equal(2, friends.Hard.currentSelect);
            game.Click(Row(0) + "/EquipButton");
            Assert.Equal([null, null, Portrait(0), null], Tiles());

            // Selects slot 0 first, since an equip goes to the selected slot; lane 2 must keep its
            // ally.
            game.Click(AllyHarness.HardSlots + "0");
            game.Click(Row(2) + "/EquipButton");
            Assert.Equal([Portrait(2), null, Portrait(0), null], Tiles());

            // Ally 0 moves from lane 2 into lane 0, taking ally 2's place.
            game.Click(Row(0) + "/EquipButton");
            Assert.Equal([Portrait(0), null, null, null], Tiles());

            // An advancement gives the tile its new grade's portrait.
            var before = Portrait(0);
            game.Click(Row(0) + "/AdvanceButton");
            game.Click(Row(0) + "/Advance/Grade1/BuyButton");
            Assert.Equal(1, FriendManager.GetInstance!.Data(0)!.m_grade);
            // Without this check the next one could pass with the old picture, if both grades
            // shared a sprite.
            Assert.NotSame(before, Portrait(0));
            Assert.Equal([Portrait(0), null, null, null], Tiles());

            // The normal slots are not the strip's.
            game.Click(CloseFriends);
            game.Click("HardUI/MainModeButton");
            game.StepSeconds(1);
            game.Click(AllyHarness.AllyMenu);
            game.Click(AllyHarness.Slots + "3");
            game.Click(Row(2) + "/EquipButton");
            // Proves that the normal equip took effect, so the unchanged strip below means the
            // modes are separate and not that the click missed.
            Assert.Equal(2, FriendManager.GetInstance.GetFriendSlot(EGameMode.NORMAL, 3));
            Assert.Equal([Portrait(0), null, null, null], Tiles());
        }

        using (var again = new GameHarness(store))
        {
            Assert.Equal(1, FriendManager.GetInstance!.Data(0)!.m_grade);
            Assert.Equal([Portrait(0), null, null, null], Tiles());
            // The equipped allies are restored but the open strip is not: a new game starts with
            // no group, -1, and the strip out.
            Assert.Equal((-1, HardModeUI.STRIP_OUT_X), (HardModeUI.GetInstance!.cur, HardModeUI.GetInstance._friToggles!.AnchoredPosition.X));
        }
    }

    [Fact]
    public void The_allies_button_and_the_return_button_move_the_strip_and_the_mask_hides_it_when_out()
    {
        using var game = OnHardPanel(GameHarness.StoreWith(bestStage: 40));
        var hard = HardModeUI.GetInstance!;
        // Read once, because the strip moves inside the mask while the mask stays where it is.
        var mask = game.Get<RectTransform>(Mask).CanvasRect;
        var friends = game.Get<FriendScreen>(AllyHarness.Screen);

        // The friends screen must be closed before this is called, as the last check relies on it
        // staying closed after the click.
        void AssertOut()
        {
            Assert.Equal((-1, HardModeUI.STRIP_OUT_X), (hard.cur, hard._friToggles!.AnchoredPosition.X));
            for (var s = 0; s < FriendManager.LANES; s++)
            {
                var tile = game.Get<RectTransform>(Tile(s)).CanvasRect;
                // Out means wholly past the mask's right edge; a tile that starts exactly on the
                // edge passes.
                Assert.True(tile.X >= mask.X + mask.Width, $"lane {s} tile shows beside the mask");
            }

            // The tile's place takes no touch: the mask clips the pointer too.
            game.Click(Tile(0));
            Assert.False(friends.IsOpen);
        }

        void AssertIn()
        {
            Assert.Equal((MainPanels.ALLY_GROUP, HardModeUI.STRIP_IN_X), (hard.cur, hard._friToggles!.AnchoredPosition.X));
            for (var s = 0; s < FriendManager.LANES; s++)
            {
                var tile = game.Get<RectTransform>(Tile(s)).CanvasRect;
                // In means each tile fits between the mask's left and right edges, so a strip
                // stopped halfway fails.
                Assert.True(tile.X >= mask.X && tile.X + tile.Width <= mask.X + mask.Width, $"lane {s} tile is cut by the mask");
            }
        }

        AssertOut();

        game.Click(AllyButton);
        AssertIn();
        game.Click(Tile(0));
        Assert.True(friends.IsOpen);
        Assert.Equal(0, friends.Hard.currentSelect);
        game.Click(CloseFriends);

        game.Click(AllyButton); // the same group again: out
        AssertOut();

        game.Click(AllyButton);
        game.Click(ReturnButton);
        AssertOut();

        // Drawn under the mask's clip, so the part outside it never shows.
        game.Click(AllyButton);
        var renderer = game.Game.Host.Backend.HeadlessRenderer;
        // Recording covers a single step, so the list holds the draws of that step alone.
        renderer.Record = true;
        game.Step();
        renderer.Record = false;
        // Must match the renderer's own text exactly, since IndexOf compares whole entries: at
        // most two decimals, with a point whatever the machine's culture.
        var clip = string.Create(CultureInfo.InvariantCulture, $"clip {mask.X:0.##},{mask.Y:0.##} {mask.Width:0.##}x{mask.Height:0.##}");
        var from = renderer.Recorded.IndexOf(clip);
        Assert.True(from >= 0, "the strip is drawn without its mask");
        var to = renderer.Recorded.IndexOf("unclip", from);
        // Counts the slot sprites between the mask's clip and the first unclip after it. One tile
        // drawn outside that span would make the count fall short of LANES.
        Assert.Equal(FriendManager.LANES, renderer.Recorded.Skip(from).Take(to - from).Count(l => l.StartsWith("sprite slot ", StringComparison.Ordinal)));

        // Back to the main panel: the strip goes out with it.
        game.Click("HardUI/MainModeButton");
        game.StepSeconds(1);
        Assert.Equal((-1, HardModeUI.STRIP_OUT_X), (hard.cur, hard._friToggles!.AnchoredPosition.X));
    }
}
