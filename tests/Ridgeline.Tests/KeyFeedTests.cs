using Ridgeline.Host;
using Ridgeline.Platform;

namespace Ridgeline.Tests;

/// <summary>What the window reports of a key, poll by poll, and what the game sees frame by frame.</summary>
public class KeyFeedTests
{
    // each poll: 'd' held down now, 'p' pressed since the last poll (the window's queue of presses),
    // 'b' both, '.' neither; the game sees: 'D' the press frame (down and held), 'H' held, 'U' released
    // this frame, '.' nothing
    [Theory]
    [InlineData("b b b . .", "D H H U .")]     // an ordinary hold
    [InlineData("p . .", "D U .")]             // a tap between two polls: one frame held, never lost
    [InlineData("p p .", "D D U")]             // two taps in two gaps: two presses
    [InlineData("b p .", "D D U")]             // let go and tapped again within one gap: the second press counts
    [InlineData(". . .", ". . .")]
    public void A_key_tap_shorter_than_a_frame_reaches_the_game(string polls, string seen)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var s = InputState.For(w);
        var feed = new KeyFeed();
        var got = new System.Collections.Generic.List<string>();
        foreach (var poll in polls.Split(' '))
        {
            feed.Feed(s, KeyCode.T, down: poll is "d" or "b", pressed: poll is "p" or "b");
            w.Step(1f / 60f);
            got.Add(s.GetKeyDown(KeyCode.T) ? "D" : s.GetKeyUp(KeyCode.T) ? "U" : s.GetKey(KeyCode.T) ? "H" : ".");
        }
        Assert.Equal(seen, string.Join(" ", got));
    }
}
