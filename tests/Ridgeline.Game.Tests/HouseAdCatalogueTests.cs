/*
 * Checks how the house-ad catalogue is fetched, parsed and cut into slots, and what remains when
 * the site misbehaves. CatalogueWorld points the loader at a local test server; a test then sets
 * faults or bodies on that server, calls Start to create the loader and Settle to run frames until
 * the downloads end. Results are read from the loader's slots, from the number of log lines and
 * from the requests the server recorded. Faults have to be in place before Start, since the list
 * is requested soon after. The parsing, cleaning, cutting and address rules are also tested
 * directly as static methods, without a server.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Text;
using System.Threading;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>A world with the persistent ads object pointed at a test server on a loopback port.</summary>
public sealed class CatalogueWorld : IDisposable
{
    public readonly GameWorld G = new();
    public readonly PromoSiteServer Server = new();
    /// <summary>
    /// Null until Start has been called.
    /// </summary>
    public Get_Data_From_Server? Loader;
    /// <summary>
    /// Longest real time a single step took during Settle. Tests hold it under 100 ms to show that
    /// downloading and decoding do not block the game.
    /// </summary>
    public float LongestFrameMs;

    /// <summary>
    /// Sets the static state the loader reads, which is why it runs before the loader exists.
    /// Passing a site replaces the test server's address, for instance with one where nothing
    /// listens.
    /// </summary>
    public CatalogueWorld(string? site = null)
    {
        // The counter is static and would carry over from an earlier test, while the tests compare
        // it with absolute numbers.
        Get_Data_From_Server.inst_counter = 0;
        Get_Data_From_Server.promo_url_override = site ?? Server.Base;
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // A short timeout lets a stalled answer give up well within the 8 seconds Settle allows;
        // the other limits keep their default values.
        WebRequest.Limits = WebLimits.Default with { Timeout = TimeSpan.FromSeconds(1.5) };
        AdManager.ResetEvents();
    }

    public World W => G.W;

    public Get_Data_From_Server Start()
    {
        Loader = G.Build(() => new GameObject("ads").AddComponent<Get_Data_From_Server>());
        return Loader;
    }

    /// <summary>Steps frames until no routine runs any more (or the time is up).</summary>
    public void Settle(double seconds = 8)
    {
        // The limit is real time rather than game time, because the downloads depend on a real
        // server and not on the number of frames.
        var clock = Stopwatch.StartNew();
        // The first frame starts the routines. Without it the active count could still be zero and
        // the loop would end before anything was requested.
        G.Frames(1);
        while (W.Scheduler.ActiveRoutineCount > 0 && clock.Elapsed.TotalSeconds < seconds)
        {
            var frame = Stopwatch.StartNew();
            W.Step(1f / 60f);
            LongestFrameMs = MathF.Max(LongestFrameMs, (float)frame.Elapsed.TotalMilliseconds);
            // Gives the server and network threads time to work between frames.
            Thread.Sleep(2);
        }
        Assert.True(W.Scheduler.ActiveRoutineCount == 0, "the downloads did not end by themselves");
    }

    /// <summary>
    /// Matches part of a line, so the bare prefix "House ads:" counts the whole output of the
    /// loader and a longer text counts one kind of message.
    /// </summary>
    public int Lines(string text) => W.Log.Count(text);

    /// <summary>
    /// Puts the static address and limits back so that they do not leak into tests that run later.
    /// </summary>
    public void Dispose()
    {
        Get_Data_From_Server.promo_url_override = null;
        WebRequest.Limits = WebLimits.Default;
        Server.Dispose();
        G.Dispose();
    }
}

public class HouseAdCatalogueTests
{
    /// <summary>
    /// These paths are the keys under which the test server looks up faults and replacement bodies
    /// and counts requests.
    /// </summary>
    private const string List = "/com.ridgeline.sniper/compaign.html";
    private const string Icons = "/com.ridgeline.sniper/ads.jpg";
    private static readonly string[] InstPaths = { "/inst/1.jpg", "/inst/2.jpg", "/inst/3.jpg", "/inst/4.jpg", "/inst/5.jpg" };

    // the packages of pictures 1 to 5 in the shipped list
    private static readonly string[] PicturePackages =
        { "com.ridgeline.mountainsniper", "com.ridgeline.tankridge", "com.ridgeline.skyace", "com.ridgeline.canyonconvoy", "com.ridgeline.coastalstrike" };

    [Fact]
    public void The_shipped_site_fills_the_catalogue()
    {
        using var c = new CatalogueWorld();
        var loader = c.Start();
        c.Settle();

        Assert.Equal("ads_obj", loader.gameObject.tag);
        Assert.True(loader.LinksGot);
        Assert.True(loader.NativeIconGot);
        Assert.Equal(2, loader.NativeGamesDownloaded);
        Assert.Equal("Canyon Convoy", loader.native_names[1]);
        Assert.Equal(Get_Data_From_Server.StorePrefix + "com.ridgeline.canyonconvoy", loader.native_links[1]);
        Assert.Equal("Iron Column", loader.native_names[16]);
        // Slots are numbered from 1 to 16 to match the games; slot 0 stays null, as checked below.
        for (int i = 1; i <= 16; i++)
        {
            var icon = loader.native_images[i];
            Assert.NotNull(icon);
            Assert.Equal(new Rect(0, 0, 128, 128).size, icon!.rect.size);
            // The pivot is in pixels, so 64, 64 is the centre of a 128 by 128 icon.
            Assert.Equal(new Vector2(64, 64), icon.pivot);
        }
        Assert.Null(loader.native_images[0]);
        // The links are stored counting from the end of the list, so slot 1 belongs to picture 5.
        // Picture n has its link in slot 6 - n: picture 2 uses slot 4.
        for (int k = 1; k <= 5; k++)
            Assert.Equal(Get_Data_From_Server.StorePrefix + PicturePackages[5 - k], loader.inst_links[k]);

        // one full-screen picture, linked to its own game
        Assert.Equal(1, Get_Data_From_Server.inst_counter);
        // The picture is drawn at random, so the test reads which number came up and expects that
        // picture's package in the first offered slot.
        int n = loader.PreRandVal;
        Assert.NotNull(loader.Selected_Inst_images[1]);
        Assert.Equal(1280, loader.Selected_Inst_images[1]!.width);
        Assert.Equal(Get_Data_From_Server.StorePrefix + PicturePackages[n - 1], loader.Selected_inst_links[1]);
        Assert.True(c.LongestFrameMs < 100, $"a frame took {c.LongestFrameMs} ms while downloading");
    }

    /// <summary>
    /// Each of these must lead to the same outcome, so the loader needs no special case for the
    /// kind of failure.
    /// </summary>
    public static IEnumerable<object[]> ListFaults() => new[]
    {
        new object[] { Fault.NotFound }, new object[] { Fault.ServerError }, new object[] { Fault.WrongType },
        new object[] { Fault.Truncated }, new object[] { Fault.Huge }, new object[] { Fault.HugeNoLength },
        new object[] { Fault.Stall }, new object[] { Fault.Reset }, new object[] { Fault.RedirectLoop },
    };

    [Theory]
    [MemberData(nameof(ListFaults))]
    public void A_broken_list_answer_ends_with_one_line_and_nothing_else_is_asked(Fault fault)
    {
        using var c = new CatalogueWorld();
        c.Server.Faults[List] = fault;
        var loader = c.Start();
        c.Settle();

        Assert.False(loader.LinksGot);
        // The total and the specific message are both 1, which proves that no second line was
        // written, such as one about icons.
        Assert.Equal(1, c.Lines("House ads:"));
        Assert.Equal(1, c.Lines("House ads: game list not loaded"));
        // Icons are requested only after a usable list, so a failed list must leave this path
        // untouched.
        Assert.Equal(0, c.Server.Count(Icons));
        Assert.True(c.LongestFrameMs < 100, $"a frame took {c.LongestFrameMs} ms during {fault}");
        c.G.Frames(5);   // the game plays on
    }

    [Fact]
    public void Without_a_connection_nothing_is_requested()
    {
        using var c = new CatalogueWorld();
        // Has to follow the constructor, which sets the network to reachable, and come before
        // Start.
        Application.internetReachability = NetworkReachability.NotReachable;
        var loader = c.Start();
        c.Settle();
        Assert.Empty(c.Server.Requests);
        Assert.Equal(1, c.Lines("House ads: no connection"));
    }

    [Fact]
    public void A_refused_connection_ends_the_list_routine_with_one_line()
    {
        using var c = new CatalogueWorld($"http://127.0.0.1:{PromoSiteServer.ClosedPort()}/");
        var loader = c.Start();
        c.Settle();
        Assert.False(loader.LinksGot);
        Assert.Equal(1, c.Lines("House ads: game list not loaded"));
    }

    /// <summary>
    /// Compared with the list faults, these add a web page sent as a picture, a cut-off answer
    /// without a length and an oversized picture, and leave out the redirect loop.
    /// </summary>
    public static IEnumerable<object[]> PictureFaults() => new[]
    {
        new object[] { Fault.NotFound }, new object[] { Fault.ServerError }, new object[] { Fault.HtmlForJpeg },
        new object[] { Fault.WrongType }, new object[] { Fault.Truncated }, new object[] { Fault.TruncatedNoLength },
        new object[] { Fault.Huge }, new object[] { Fault.HugeNoLength }, new object[] { Fault.Stall },
        new object[] { Fault.Reset }, new object[] { Fault.TooBigPicture },
    };

    [Theory]
    [MemberData(nameof(PictureFaults))]
    public void A_broken_picture_answer_leaves_its_slots_empty_with_one_line_each(Fault fault)
    {
        using var c = new CatalogueWorld();
        c.Server.Faults[Icons] = fault;
        // All five paths get the fault because the loader picks one at random.
        foreach (var p in InstPaths) c.Server.Faults[p] = fault;
        var loader = c.Start();
        c.Settle();

        Assert.True(loader.LinksGot);
        Assert.False(loader.NativeIconGot);
        Assert.All(loader.native_images, Assert.Null);
        // The counter moves only for a picture that arrived, so a failed download does not use up
        // a slot.
        Assert.Equal(0, Get_Data_From_Server.inst_counter);
        Assert.All(loader.Selected_Inst_images, Assert.Null);
        Assert.Equal(1, c.Lines("House ads: icons not loaded"));
        Assert.Equal(1, c.Lines("House ads: picture"));
        // One line for the icon sheet and one for the picture; the list itself loaded and adds
        // none.
        Assert.Equal(2, c.Lines("House ads:"));
        Assert.True(c.LongestFrameMs < 100, $"a frame took {c.LongestFrameMs} ms during {fault}");
    }

    /// <summary>
    /// A full list needs 37 entries: 16 pairs of package and name, then 5 picture packages. 36 is
    /// therefore one short, a page without commas counts as a single entry, and empty entries are
    /// dropped, which makes a row of commas 0.
    /// </summary>
    public static IEnumerable<object[]> MalformedLists() => new[]
    {
        new object[] { "com.a.b,One,com.a.c,Two", "4 entries" },
        new object[] { string.Join(",", Enumerable.Repeat("x", 36)), "36 entries" },
        new object[] { "<html><body>Under construction</body></html>", "1 entries" },
        new object[] { ",,,,,,,,,,", "0 entries" },
    };

    [Theory]
    [MemberData(nameof(MalformedLists))]
    public void A_short_list_is_refused_whole(string body, string reason)
    {
        using var c = new CatalogueWorld();
        c.Server.Bodies[List] = Encoding.UTF8.GetBytes(body);
        var loader = c.Start();
        c.Settle();
        Assert.False(loader.LinksGot);
        // Refusal is all or nothing: not even the valid leading pairs of a short list are kept.
        Assert.All(loader.native_links, Assert.Null);
        Assert.Equal(1, c.Lines("House ads: the game list is malformed (" + reason));
        Assert.Equal(0, c.Server.Count(Icons));
    }

    [Fact]
    public void Entries_that_are_not_package_ids_leave_only_their_own_slots_empty()
    {
        var tokens = new List<string>();
        // Game i has its package at index 2(i - 1) and its name right after it, so indexes 0 and 2
        // below are the packages of games 1 and 2.
        for (int i = 1; i <= 16; i++) tokens.AddRange(new[] { $"com.game.g{i}x", $"Game {i}" });
        tokens[0] = "12345";                       // no letter at all
        tokens[2] = "javascript:alert(1)//x";      // letters, but not a package id
        tokens.AddRange(new[] { "com.p.one", "com.p.two", "99", "com.p.four", "com.p.five" });
        var list = Get_Data_From_Server.ParseList(string.Join(",", tokens), out var problem);

        // A bad entry is not a malformed list. It only adds to Rejected, here three times: two
        // games and the third picture.
        Assert.Null(problem);
        Assert.NotNull(list);
        Assert.Equal(3, list!.Rejected);
        Assert.Null(list.Links[1]);
        // The name goes together with its rejected link, so that no slot shows a title that leads
        // nowhere.
        Assert.Null(list.Names[1]);
        Assert.Null(list.Links[2]);
        Assert.Equal(Get_Data_From_Server.StorePrefix + "com.game.g3x", list.Links[3]);
        Assert.Equal("Game 3", list.Names[3]);
        // the five from the end: picture 1 is the fifth token from the end
        Assert.Equal(Get_Data_From_Server.StorePrefix + "com.p.five", list.PictureLinks[1]);
        Assert.Null(list.PictureLinks[3]);
        Assert.Equal(Get_Data_From_Server.StorePrefix + "com.p.one", list.PictureLinks[5]);
    }

    /// <summary>
    /// The kept part starts at a letter but may end in a digit: "1com.a.b2" loses its leading 1 and
    /// keeps the final 2. White space inside the token goes as well, and a token without letters
    /// becomes empty.
    /// </summary>
    [Theory]
    [InlineData("\n com.x.y ", "com.x.y")]
    [InlineData(" com.example.game1\n", "com.example.game1")]
    [InlineData("\"com.a.b\";", "com.a.b")]
    [InlineData("1com.a.b2", "com.a.b2")]
    [InlineData("com.a.b2.", "com.a.b2")]
    [InlineData("42", "")]
    [InlineData("", "")]
    [InlineData("com. a\n.b", "com.a.b")]
    public void Clean_keeps_what_lies_between_the_first_and_last_letter(string token, string expected)
        => Assert.Equal(expected, Get_Data_From_Server.clean(token));

    [Fact]
    public void A_name_keeps_its_leading_space()
    {
        // Only package ids are cleaned; names are stored as they came. The first pair, fifteen
        // more and five pictures make up the required 37 entries.
        var tokens = new List<string> { "\n com.x.y ", " Spaced Name" };
        for (int i = 2; i <= 16; i++) tokens.AddRange(new[] { $"com.g.n{i}", $"N{i}" });
        tokens.AddRange(new[] { "com.p.a", "com.p.b", "com.p.c", "com.p.d", "com.p.e" });
        var list = Get_Data_From_Server.ParseList(string.Join(",", tokens), out _)!;
        Assert.Equal(Get_Data_From_Server.StorePrefix + "com.x.y", list.Links[1]);
        Assert.Equal(" Spaced Name", list.Names[1]);
    }

    [Fact]
    public void Icons_are_cut_from_the_top_row_down_and_left_to_right()
    {
        using var g = new GameWorld();
        var atlas = new Texture2D(512, 512);
        var pixels = new Color32[512 * 512];
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
            {
                // Texture rows count from the bottom, so y is flipped: y 511 gives row 0 and y 0
                // gives row 3. Each cell stores its row in red and its column in green, in steps
                // of 60, which keeps the largest value, 180, within a byte.
                int rowFromTop = (511 - y) / 128, col = x / 128;
                pixels[y * 512 + x] = new Color32((byte)(rowFromTop * 60), (byte)(col * 60), 7, 255);
            }
        atlas.SetPixels32(pixels);
        var slots = new List<Sprite?>(new Sprite?[17]);
        Get_Data_From_Server.CutIcons(atlas, slots);

        for (int r = 0; r < 4; r++)
            for (int col = 0; col < 4; col++)
            {
                // Slot numbers run along the rows from 1: row 2, column 3 is slot 1 + 8 + 3 = 12.
                var s = slots[1 + 4 * r + col]!;
                var centre = atlas.GetPixel((int)(s.rect.x + 64), (int)(s.rect.y + 64));
                // GetPixel returns channels from 0 to 1, so the value is scaled back to 255 and
                // rounded before the comparison.
                Assert.Equal(r * 60, (int)MathF.Round(centre.r * 255));
                Assert.Equal(col * 60, (int)MathF.Round(centre.g * 255));
            }
    }

    [Fact]
    public void Pictures_never_repeat_a_number_in_a_row_and_only_the_first_two_are_offered()
    {
        using var c = new CatalogueWorld();
        var loader = c.Start();
        c.Settle();
        for (int i = 0; i < 6; i++)
        {
            // Each call downloads one more picture. With the one fetched at start-up, that makes
            // seven.
            loader.StartCoroutine(loader.DownloadInstImage());
            c.Settle();
        }
        var drawn = c.Server.Requests.Where(p => p.StartsWith("/inst/")).ToList();
        Assert.Equal(7, drawn.Count);
        for (int i = 1; i < drawn.Count; i++) Assert.NotEqual(drawn[i - 1], drawn[i]);

        Assert.Equal(7, Get_Data_From_Server.inst_counter);
        for (int slot = 1; slot <= 5; slot++) Assert.NotNull(loader.Inst_images[slot]);
        // "/inst/" is six characters long, so the character at index 6 is the picture number.
        int second = int.Parse(drawn[1].Substring(6, 1));
        // Seven pictures have gone through five slots by now, yet the second offer still carries
        // the link of the second download.
        Assert.Equal(Get_Data_From_Server.StorePrefix + PicturePackages[second - 1], loader.Selected_inst_links[2]);
        Assert.Same(loader.Inst_images[2], loader.Selected_Inst_images[2]);
    }

    [Fact]
    public void A_menu_screen_restarts_a_missing_list_and_the_rest_follows()
    {
        using var c = new CatalogueWorld();
        c.Server.Faults[List] = Fault.NotFound;
        var loader = c.Start();
        c.Settle();
        Assert.False(loader.LinksGot);

        c.Server.Faults.Clear();
        var screen = c.G.Build(() => new GameObject("menu screen").AddComponent<ServerCalling>());
        c.Settle();
        Assert.True(loader.LinksGot);
        // One request failed and one was repeated by the menu screen.
        Assert.Equal(2, c.Server.Count(List));

        // the next visit fetches what is still missing: icons were fetched by the list routine
        Assert.True(loader.NativeIconGot);
        Assert.Equal(1, Get_Data_From_Server.inst_counter);
        // A further visit asks for another picture but not for the icons again, because those are
        // already there.
        c.G.Build(() => new GameObject("another screen").AddComponent<ServerCalling>());
        c.Settle();
        Assert.Equal(1, c.Server.Count(Icons));
        Assert.Equal(2, Get_Data_From_Server.inst_counter);
    }

    [Fact]
    public void Leaving_a_screen_ends_its_downloads()
    {
        using var c = new CatalogueWorld();
        c.Server.Faults[List] = Fault.Stall;
        var loader = c.Start();
        c.G.Frames(2);
        c.Server.Faults.Clear();
        var screen = c.G.Build(() => new GameObject("menu screen").AddComponent<ServerCalling>());
        c.G.Frames(2);
        // Switching an object off ends its routines. Both the screen and the loader are switched
        // off, so the count must reach zero whichever of them carries the download.
        screen.gameObject.SetActive(false);
        loader.gameObject.SetActive(false);
        c.G.Frames(1);
        Assert.Equal(0, c.W.Scheduler.ActiveRoutineCount);
    }

    /// <summary>
    /// Surrounding spaces are trimmed and a missing final slash is added. Other schemes, a bare
    /// host name, a query or an empty text give null.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8765", "http://127.0.0.1:8765/")]
    [InlineData(" https://promo.example/site/ ", "https://promo.example/site/")]
    [InlineData("ftp://promo.example/", null)]
    [InlineData("file:///etc/", null)]
    [InlineData("promo.example", null)]
    [InlineData("http://promo.example/?q=1", null)]
    [InlineData("", null)]
    public void A_site_address_must_be_a_web_base(string given, string? expected)
        => Assert.Equal(expected, Get_Data_From_Server.NormalizeSite(given));
}
