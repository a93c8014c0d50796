/*
 * Checks how the engine's clock derives its deltas from the length of a frame. Each test steps a
 * fixture by chosen lengths and compares the real, scaled, smoothed and game delta. The real delta
 * is clamped first and then scaled.
 */
using Support;

namespace Platform.Tests;

public class TimeTests
{
    [Theory]
    [InlineData(1.0f, 0.02, 0.02f)]
    [InlineData(1.5f, 0.02, 0.03f)]
    [InlineData(0f, 0.02, 0f)]
    [InlineData(1f, 3.0, 0.1f)] // a stall is clamped
    public void Scaled_delta_is_real_delta_times_scale(float scale, double dt, float expected)
    {
        using var f = new EngineFixture();
        f.Engine.Time.Scale = scale;

        f.Step(1, dt);

        var time = f.Engine.Time;
        Assert.Equal((float)Math.Min(dt, Time.MaxDelta), time.RealDelta, 5);
        Assert.Equal(expected, time.ScaledDelta, 5);
        Assert.Equal(expected, time.SmoothDelta, 5); // the first frame seeds the average
        Assert.Equal(expected, time.GameDelta, 5); // never set by the game: follows the scaled step
    }

    [Fact]
    public void Smoothed_delta_moves_part_of_the_way_to_a_new_frame_length_and_follows_the_scale_at_once()
    {
        using var f = new EngineFixture();
        var time = f.Engine.Time;
        f.Step(1, 0.01);

        // With the step below the clamp of 0.1, only the smoothing weight decides how far the
        // average moves from 0.01 towards 0.06.
        f.Step(1, 0.06);
        Assert.Equal(0.01f + ((0.06f - 0.01f) * Time.SmoothingWeight), time.SmoothDelta, 5);

        f.Step(200, 0.02);
        Assert.Equal(0.02f, time.SmoothDelta, 4);
        time.Scale = 1.5f;
        // One frame is enough to go from 0.02 to 0.03, so the scale must not be averaged in with
        // the frame length.
        f.Step(1, 0.02);
        Assert.Equal(0.03f, time.SmoothDelta, 4);
    }

    [Fact]
    public void Game_delta_once_set_is_the_games_and_real_now_is_not_clamped()
    {
        using var f = new EngineFixture();
        var time = f.Engine.Time;
        time.GameDelta = 0f;
        f.Step(1, 0.5);

        Assert.Equal(0f, time.GameDelta);
        Assert.Equal(0.5, time.RealNow, 9);
        Assert.Equal(0.1f, time.RealDelta, 5);
    }
}
