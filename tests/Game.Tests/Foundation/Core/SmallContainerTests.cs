/*
 * Pins down the edge cases of small building blocks: a list that hands its items out in a circle,
 * a dictionary stored as parallel key and value arrays, two listener holders and a text joiner.
 * Each test builds its own objects, so no container state passes between tests. Much of what is
 * checked is order: where a walk starts, which duplicate wins, and who is called when listeners
 * join or leave mid-call.
 */
using Game.Foundation.Core;

namespace Game.Tests.Foundation.Core;

[Collection(CoreHooks.Name)]
public class SmallContainerTests
{
    private static CustomList<string> ListOf(params string[] items)
    {
        var list = new CustomList<string>();
        foreach (var item in items)
        {
            list.Add(item);
        }

        return list;
    }

    /// <summary>
    /// ToArray runs the lazy query at once; each element is one GetItem call and moves the list's
    /// count on.
    /// </summary>
    private static string[] HandOut(CustomList<string> list, int times) =>
        Enumerable.Range(0, times).Select(_ => list.GetItem()).ToArray();

    /// <summary>
    /// The position is the number of the hand-out modulo the item count: with three items the first
    /// gives 1 % 3, so "b", and the third 3 % 3, so "a".
    /// </summary>
    [Fact]
    public void GetItem_walks_from_position_one_and_wraps()
    {
        Assert.Equal(["b", "c", "a", "b", "c", "a"], HandOut(ListOf("a", "b", "c"), 6));
        Assert.Equal(["a", "a", "a"], HandOut(ListOf("a"), 3));
    }

    [Fact]
    public void Remove_takes_the_first_equal_item_and_ignores_missing_ones()
    {
        var list = ListOf("a", "b", "a");
        list.Remove("z");
        Assert.Equal(["a", "b", "a"], list.list);
        list.Remove("a");
        Assert.Equal(["b", "a"], list.list);
    }

    [Fact]
    public void Clear_keeps_the_hand_out_count_so_a_refilled_list_walks_on()
    {
        var list = ListOf("a", "b", "c");
        HandOut(list, 4);
        list.Clear();
        list.Add("x");
        list.Add("y");
        Assert.Equal(4, list.GetCurrentIndex());
        // Hand-outs five and six: 5 % 2 is 1, so "y", then 6 % 2 is 0, so "x".
        Assert.Equal(["y", "x"], HandOut(list, 2));
    }

    [Fact]
    public void GetItem_on_an_empty_list_names_the_element_type()
    {
        var list = new CustomList<Version>();
        var error = Assert.Throws<InvalidOperationException>(() => list.GetItem());
        Assert.Contains("Version", error.Message);
        // A failed hand-out must not count.
        Assert.Equal(0, list.GetCurrentIndex());
    }

    [Fact]
    public void Hand_out_count_does_not_overflow_and_the_walk_stays_continuous()
    {
        var list = ListOf("a", "b", "c");
        list.SeedIndex(int.MaxValue - 1); // last hand-out stood at position 0
        // (int.MaxValue - 1) % 3 is 0, so "b" comes next and uses up int.MaxValue; the second
        // hand-out has to get past that limit and still give "c".
        Assert.Equal(["b", "c", "a", "b"], HandOut(list, 4));
        Assert.True(list.GetCurrentIndex() >= 0);
    }

    [Fact]
    public void Stored_pairs_load_with_a_later_duplicate_key_winning()
    {
        var dic = new StringIntDictionary { keys = ["a", "b", "a"], values = [1, 2, 3] };
        // "a" is set to 1, then overwritten with 3. Loading also drops both arrays;
        // OnBeforeSerialize builds them again from the map, with the duplicate gone.
        dic.OnAfterDeserialize();
        Assert.Equal(new Dictionary<string, int> { ["a"] = 3, ["b"] = 2 }, dic.dictionary);
        Assert.Null(dic.keys);
        Assert.Null(dic.values);

        dic.OnBeforeSerialize();
        Assert.Equal(["a", "b"], dic.keys!);
        Assert.Equal([3, 2], dic.values!);
    }

    [Fact]
    public void Stored_keys_without_values_are_logged_and_the_complete_pairs_kept()
    {
        using var log = new LogCapture();
        var dic = new StringIntDictionary { keys = ["a", "b", "c"], values = [1] };
        dic.OnAfterDeserialize();
        // Only index 0 has both a key and a value.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, dic.dictionary);
        Assert.Contains(log.Lines, line => line.Contains("StringIntDictionary") && line.Contains("3 keys"));
    }

    [Fact]
    public void New_gives_each_dictionary_its_own_empty_map()
    {
        var first = SerializableDictionary<string, int>.New<StringIntDictionary>();
        var second = SerializableDictionary<string, int>.New<StringIntDictionary>();
        first.dictionary["a"] = 1;
        Assert.Empty(second.dictionary);
    }

    [Fact]
    public void CAction_invokes_listeners_in_order_until_they_are_removed()
    {
        var calls = new List<string>();
        var action = new CAction();
        action.AddListener(() => calls.Add("first"));
        action.AddListener(() =>
        {
            calls.Add("second");
            action.AddListener(() => calls.Add("late")); // joins from the next invoke on
        });

        action.Invoke();
        Assert.Equal(["first", "second"], calls);

        // This also drops the "late" listener that joined during the first invoke, so the count
        // stays at 2.
        action.RemoveAllListeners();
        action.Invoke();
        Assert.Equal(2, calls.Count);
    }

    [Theory]
    [InlineData("Lv.", "12", "", "", "", "", "Lv.12")]
    [InlineData("1", " ~ ", "5", "", "", "", "1 ~ 5")]
    [InlineData("a", "b", "c", "d", "e", "f", "abcdef")]
    public void Append_joins_six_texts_in_order(string s1, string s2, string s3, string s4, string s5, string s6, string expected)
    {
        var appender = new StringAppender();
        // An earlier call on the same appender shows that its text does not leak into the next
        // result.
        appender.Append("stale", "", "", "", "", "");
        Assert.Equal(expected, appender.Append(s1, s2, s3, s4, s5, s6));
    }

    [Fact]
    public void Listeners_walk_the_joined_of_the_moment_in_order_while_they_join_and_leave()
    {
        var heard = new List<string>();
        var list = new Listeners<Action<int>>();
        Action<int> late = n => heard.Add("late" + n);
        Action<int> second = n => heard.Add("second" + n);
        Action<int> first = null!;
        first = n =>
        {
            heard.Add("first" + n);

            // As with an event: one joining during the call waits for the next, one leaving still hears this one.
            list.Add(late);
            list.Remove(second);
            if (n == 1)
            {
                list.Invoke(9, static (l, a) => l(a));
            }
        };
        list.Add(first);
        list.Add(second);

        // The outer walk holds first and second. first swaps second for late, and the nested walk
        // over first and late gives first9 and late9; then the outer one resumes with second1.
        // late has now been added twice, once per call of first.
        list.Invoke(1, static (l, a) => l(a));

        Assert.Equal(["first1", "first9", "late9", "second1"], heard);
        heard.Clear();
        // One of the two late entries goes, so one is left to hear 2; the one that first adds
        // during this walk has to wait.
        list.Remove(late);
        list.Invoke(2, static (l, a) => l(a));
        Assert.Equal(["first2", "late2"], heard);
    }

    [Fact]
    public void Listeners_forget_the_latest_joining_and_a_throwing_one_stops_the_walk()
    {
        var heard = new List<string>();
        var list = new Listeners<Action>();
        Action a = () => heard.Add("a");
        list.Add(a);
        list.Add(() => throw new InvalidOperationException("boom"));
        list.Add(a);
        // Takes the last a, leaving a and then the throwing listener. Had the first a gone, the
        // throw would come before anything was heard.
        list.Remove(a);

        Assert.Throws<InvalidOperationException>(() => list.Invoke(0, static (l, _) => l()));
        Assert.Equal(["a"], heard);
        Assert.Equal(2, list.Count);
    }
}
