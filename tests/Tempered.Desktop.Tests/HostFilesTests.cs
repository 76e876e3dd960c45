/*
 * Checks small parts of the desktop host by calling them directly, with no game process: folder
 * choice, the settings file, window size, frame statistics, sound output and the key map. Where an
 * answer depends on the machine, the tests pass lambdas in place of the environment and the file
 * system, so a case can describe any machine it likes. The settings tests instead put real files,
 * links and a FIFO into a temporary folder that each test instance makes and Dispose deletes. The
 * classes share no state, so their tests can run in any order.
 */
using Tempered.Desktop;

namespace Tempered.Desktop.Tests;

public class DesktopPathsTests
{
    /// <summary>
    /// Stands in for the environment lookup. For a name that is not listed, FirstOrDefault gives a
    /// default tuple whose value is null, which is how an unset variable reads, so Env() with no
    /// arguments is an empty environment.
    /// </summary>
    private static Func<string, string> Env(params (string name, string value)[] vars) =>
        name => vars.FirstOrDefault(v => v.name == name).value;

    [Fact]
    public void Unset_variables_fall_back_to_the_home_folders()
    {
        var p = DesktopPaths.Resolve(Env(), "/home/ann");
        Assert.Equal("/home/ann/.local/share/tempered", p.dataDir);
        Assert.Equal("/home/ann/.config/tempered", p.configDir);
        Assert.Equal("/home/ann/.local/state/tempered", p.stateDir);
        Assert.Equal("/home/ann/.config/tempered/desktop.json", p.settingsFile);
        Assert.Equal("/home/ann/.local/state/tempered/tempered.log", p.logFile);
    }

    [Fact]
    public void Set_variables_win()
    {
        // Three different values, so that two variables swapped inside Resolve would show.
        var p = DesktopPaths.Resolve(Env(("XDG_DATA_HOME", "/d"), ("XDG_CONFIG_HOME", "/c"), ("XDG_STATE_HOME", "/s")), "/home/ann");
        Assert.Equal(("/d/tempered", "/c/tempered", "/s/tempered"), (p.dataDir, p.configDir, p.stateDir));
    }

    [Theory]
    [InlineData("")]
    [InlineData("relative/dir")]
    public void Empty_or_relative_variables_are_ignored_as_the_rules_say(string value)
    {
        // XDG_CONFIG_HOME stays unset here, so only the data and state folders are compared with
        // their fallbacks.
        var p = DesktopPaths.Resolve(Env(("XDG_DATA_HOME", value), ("XDG_STATE_HOME", value)), "/home/ann");
        Assert.Equal("/home/ann/.local/share/tempered", p.dataDir);
        Assert.Equal("/home/ann/.local/state/tempered", p.stateDir);
    }

    /// <summary>
    /// The lambda plays a disk on which /home/ann is the only folder, so "/gone" is an absolute
    /// path that fails only because nothing is there. The result is null, not an exception, and
    /// Resolve accepts that null as "no home".
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("relative/home", null)]
    [InlineData("/gone", null)]
    [InlineData("/home/ann", "/home/ann")]
    public void Home_is_HOME_only_when_it_names_an_existing_folder(string home, string expected) =>
        Assert.Equal(expected, DesktopPaths.HomeFrom(home, d => d == "/home/ann"));

    [Fact]
    public void Without_a_home_only_the_variables_and_the_option_name_folders()
    {
        // With neither a home nor variables, the folders are null, and so are the two file paths
        // derived from them, rather than paths built on an empty root.
        var none = DesktopPaths.Resolve(Env(), null);
        Assert.Equal((null, null, null), (none.dataDir, none.configDir, none.stateDir));
        Assert.Null(none.settingsFile);
        Assert.Null(none.logFile);

        // Each folder is decided on its own: data and state come from their variables, while
        // config stays null because it has neither a variable nor a home.
        var some = DesktopPaths.Resolve(Env(("XDG_DATA_HOME", "/d"), ("XDG_STATE_HOME", "/s")), null);
        Assert.Equal(("/d/tempered", null, "/s/tempered"), (some.dataDir, some.configDir, some.stateDir));
        // The option is taken as the data folder itself: unlike the variables, it gets no
        // "tempered" appended.
        Assert.Equal("/mnt/saves", DesktopPaths.Resolve(Env(), null, "/mnt/saves").dataDir);
    }

    [Fact]
    public void The_data_dir_option_overrides_only_the_data_folder()
    {
        var p = DesktopPaths.Resolve(Env(("XDG_DATA_HOME", "/d")), "/home/ann", "/mnt/saves");
        Assert.Equal("/mnt/saves", p.dataDir);
        Assert.Equal("/home/ann/.config/tempered", p.configDir);
    }
}

public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty folder and
    /// can reuse the name desktop.json.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tempered-settings-").FullName;
    /// <summary>
    /// Writes the text as desktop.json and returns its path. The name hides System.IO.File inside
    /// this class, which is why the tests below spell that type out in full.
    /// </summary>
    private string File(string text)
    {
        var f = Path.Combine(_dir, "desktop.json");
        System.IO.File.WriteAllText(f, text);
        return f;
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_missing_file_gives_the_defaults_silently()
    {
        // A missing file is the ordinary case, so it must give no warning, unlike the unreadable
        // files further down.
        var s = DesktopSettings.Load(Path.Combine(_dir, "none.json"), out var warning);
        Assert.Null(warning);
        Assert.True(s.muteWhenUnfocused);
        Assert.False(s.pauseWhenUnfocused);
    }

    [Fact]
    public void Both_settings_are_read()
    {
        // Both values are the opposite of the defaults (mute true, pause false), so a setting that
        // was not read would show.
        var s = DesktopSettings.Load(File("""{ "muteWhenUnfocused": false, "pauseWhenUnfocused": true }"""), out var warning);
        Assert.Null(warning);
        Assert.False(s.muteWhenUnfocused);
        Assert.True(s.pauseWhenUnfocused);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed()
    {
        var s = DesktopSettings.Load(File("{\n // keep playing in the background\n \"pauseWhenUnfocused\": false,\n \"muteWhenUnfocused\": false,\n}"), out var warning);
        Assert.Null(warning);
        Assert.False(s.muteWhenUnfocused);
    }

    /// <summary>
    /// Each text is wrong at a different level: the syntax, the kind of the root value, the type of
    /// a known entry, and an unknown name. The expected part of the warning tells these apart, so
    /// the user learns what to correct.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[true]", "not a JSON object")]
    [InlineData("""{ "pauseWhenUnfocused": "yes" }""", "ignored pauseWhenUnfocused")]
    [InlineData("""{ "volume": 3 }""", "ignored volume")]
    public void A_bad_file_warns_and_keeps_the_defaults(string text, string expected)
    {
        var s = DesktopSettings.Load(File(text), out var warning);
        Assert.NotNull(warning);
        Assert.Contains(expected, warning);
        Assert.True(s.muteWhenUnfocused);
        Assert.False(s.pauseWhenUnfocused);
    }

    [Fact]
    public void A_byte_order_mark_and_a_link_to_a_real_file_are_fine()
    {
        var real = Path.Combine(_dir, "real.json");
        // EF BB BF is the UTF-8 byte order mark, put before the JSON as some editors do. The file
        // is then reached through a link, so refusing special files must not go as far as refusing
        // links to regular ones.
        System.IO.File.WriteAllBytes(real, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("{ \"pauseWhenUnfocused\": true }")]);
        var link = Path.Combine(_dir, "desktop.json");
        System.IO.File.CreateSymbolicLink(link, real);
        var s = DesktopSettings.Load(link, out var warning);
        Assert.Null(warning);
        Assert.True(s.pauseWhenUnfocused);
    }

    /// <summary>
    /// /dev/zero has no end and reports no useful length, so the limit has to hold for the bytes
    /// read and not only for the size the file system gives.
    /// </summary>
    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("folder", "it is a folder")]
    [InlineData("/dev/zero", "larger than 64 KiB")]
    [InlineData("too long", "larger than 64 KiB")]
    public void What_is_no_small_regular_file_is_not_read_and_gives_the_defaults(string kind, string expected)
    {
        var f = Path.Combine(_dir, "desktop.json");
        if (kind == "fifo")
        {
            // Waiting for mkfifo matters: if Load ran before the FIFO existed, it would see a
            // missing file and return the defaults without the expected warning.
            using var mk = System.Diagnostics.Process.Start("mkfifo", new[] { f })!;
            mk.WaitForExit();
        }
        else if (kind == "folder") Directory.CreateDirectory(f);
        else if (kind == "/dev/zero") System.IO.File.CreateSymbolicLink(f, "/dev/zero");
        else System.IO.File.WriteAllText(f, "{ \"muteWhenUnfocused\": false" + new string(' ', DesktopSettings.MaxBytes) + "}");
        // The "too long" file is valid JSON that sets muteWhenUnfocused to false, padded with
        // MaxBytes spaces so that it is over the limit. The default true below therefore shows
        // that its content was not used.
        var s = DesktopSettings.Load(f, out var warning); // a FIFO nobody writes to must not block this
        Assert.Contains(expected, warning);
        Assert.True(s.muteWhenUnfocused);
    }

    [Fact]
    public void A_wrongly_typed_entry_does_not_spoil_the_good_one()
    {
        // The bad entry comes first, so reading has to go on past it. The number 1 is not
        // converted to true: the entry is named in the warning and keeps its default.
        var s = DesktopSettings.Load(File("""{ "pauseWhenUnfocused": 1, "muteWhenUnfocused": false }"""), out var warning);
        Assert.Contains("pauseWhenUnfocused", warning);
        Assert.False(s.muteWhenUnfocused);
        Assert.False(s.pauseWhenUnfocused);
    }
}

public class WindowSizeTests
{
    /// <summary>
    /// Columns are the asked size, the screen, the expected size and part of the note. Width and
    /// height are held separately: 2000x800 on 1920x1080 loses only width. A screen of 0x0 leaves
    /// just the 8192 limit, which also caps a 10000x10000 screen. Where the screen is smaller than
    /// the readable 405x720, the screen wins, as 320x240 shows.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960, null)]
    [InlineData(16384, 16384, 1280, 1024, 1280, 1024, "larger than the screen allows (1280x1024)")]
    [InlineData(2000, 800, 1920, 1080, 1920, 800, "larger than the screen allows (1920x1080)")]
    [InlineData(16384, 16384, 0, 0, 8192, 8192, "larger than the screen allows (8192x8192)")]
    [InlineData(20000, 20000, 10000, 10000, 8192, 8192, "larger than the screen allows (8192x8192)")]
    [InlineData(400, 400, 1280, 1024, 405, 720, "smaller than the game's text can be read at (405x720)")]
    [InlineData(540, 960, 320, 240, 320, 240, "larger than the screen allows (320x240)")]
    public void The_asked_size_is_held_between_readable_and_the_screen(int w, int h, int sw, int sh, int ew, int eh, string note)
    {
        var s = WindowSize.Fit(w, h, sw, sh);
        Assert.Equal((ew, eh), (s.width, s.height));
        if (note == null) Assert.Null(s.note);
        else Assert.Contains(note, s.note);
    }

    [Fact]
    public void The_minimum_is_the_readable_size_unless_the_screen_is_smaller()
    {
        var big = WindowSize.Fit(540, 960, 1920, 1080);
        Assert.Equal((WindowSize.ReadableWidth, WindowSize.ReadableHeight), (big.minWidth, big.minHeight));
        // On 800x600 the readable width of 405 fits but the height of 720 does not, so only the
        // minimum height drops, to 600.
        var small = WindowSize.Fit(540, 960, 800, 600);
        Assert.Equal((405, 600), (small.minWidth, small.minHeight));
        // The smallest canvas label (28 of 1920 units) keeps 10 px at the minimum height.
        Assert.True(28f * WindowSize.ReadableHeight / 1920f >= 10f);
    }
}

public class FrameStatsTests
{
    /// <summary>
    /// The nearest rank is p percent of the count, rounded up, with no interpolation. Of ten
    /// samples, p = 99 gives 9.9, so rank 10 and the value 10; p = 1 gives 0.1, so rank 1 and the
    /// value 1.
    /// </summary>
    [Theory]
    [InlineData(50, 5.0)]
    [InlineData(90, 9.0)]
    [InlineData(99, 10.0)]
    [InlineData(100, 10.0)]
    [InlineData(10, 1.0)]
    [InlineData(1, 1.0)]
    public void Percentiles_use_the_nearest_rank(double p, double expected)
    {
        // Given out of order, as frames come.
        double[] ms = { 7, 3, 10, 1, 5, 9, 2, 8, 4, 6 };
        Assert.Equal(expected, FrameStats.Percentile(ms, p));
    }

    [Fact]
    public void One_slow_frame_in_a_hundred_shows_at_p99_not_p50()
    {
        var s = new FrameStats(100);
        // With 98 frames at 5 ms, the values 40 and 41 take ranks 99 and 100 once sorted, so p99
        // reads exactly 40 and p100 reads 41.
        for (int i = 0; i < 98; i++) s.Add(5.0, 0);
        s.Add(40.0, 0);
        s.Add(41.0, 0);
        Assert.Equal(5.0, s.TimePercentile(50));
        Assert.Equal(40.0, s.TimePercentile(99));
        Assert.Equal(41.0, s.TimePercentile(100));
    }

    [Fact]
    public void Allocation_is_averaged_and_the_worst_frame_kept()
    {
        // The mean is 400 bytes over 4 frames, so 100. Had the fifth sample been counted or had it
        // replaced an older one, count, mean or maximum would differ.
        var s = new FrameStats(4);
        s.Add(1, 0); s.Add(1, 0); s.Add(1, 400); s.Add(1, 0);
        s.Add(1, 99999); // past the capacity: dropped
        Assert.Equal(4, s.count);
        Assert.Equal(100.0, s.meanBytes);
        Assert.Equal(400, s.maxBytes);
    }

    /// <summary>
    /// Zero is refused because there is no rank 0. NaN needs its own case because every ordering
    /// comparison with it is false, so a plain range check can let it through.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(101)]
    [InlineData(double.NaN)]
    public void A_percentile_outside_0_to_100_is_refused(double p) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameStats.Percentile(new double[] { 1 }, p));

    [Fact]
    public void No_samples_give_NaN() => Assert.True(double.IsNaN(new FrameStats(3).TimePercentile(50)));
}

public class AudioOutputTests
{
    [Fact]
    public void Samples_become_16_bit_and_are_clipped()
    {
        // The scale is 32767 in both directions, so -1 gives -32767 and not -32768, and 0.5 gives
        // 16383.5, rounded to 16384. Values beyond ±1 are clipped instead of wrapping round, and
        // NaN becomes silence.
        var pcm = AudioOutput.ToPcm16(new[] { 0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN });
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0 }, pcm);
    }

    /// <summary>
    /// Calls WhyNoDevice for a made-up machine. The lambdas answer, in order, whether a file
    /// exists, whether a folder exists, what a file contains and what a variable holds. A null
    /// result means there is no reason to skip the device.
    /// </summary>
    private static string Why(bool asound, string cards = null, string pulse = null, string runtime = null, params string[] files)
        => AudioOutput.WhyNoDevice(f => files.Contains(f), d => asound && d == "/proc/asound", f => f == "/proc/asound/cards" ? cards : null,
            v => v switch { "PULSE_SERVER" => pulse, "XDG_RUNTIME_DIR" => runtime, _ => null });

    [Fact]
    public void A_machine_without_cards_or_sound_server_is_known_to_be_silent()
    {
        // The cases describe Linux's /proc and sound sockets, so on other systems the test passes
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.NotNull(Why(asound: false));
        Assert.NotNull(Why(asound: true, cards: "--- no soundcards ---"));
    }

    [Fact]
    public void A_sound_card_or_a_sound_server_means_the_device_is_tried()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Any one sign is enough: a listed card, PULSE_SERVER, or a PulseAudio or PipeWire socket
        // in the runtime folder.
        Assert.Null(Why(asound: true, cards: " 0 [PCH ]: HDA-Intel - HDA Intel PCH"));
        Assert.Null(Why(asound: false, pulse: "tcp:localhost"));
        Assert.Null(Why(asound: false, runtime: "/run/user/1000", files: "/run/user/1000/pulse/native"));
        Assert.Null(Why(asound: false, runtime: "/run/user/1000", files: "/run/user/1000/pipewire-0"));
    }
}

public class InputBridgeTests
{
    [Fact]
    public void Every_engine_key_is_read_from_exactly_one_raylib_key()
    {
        var keys = Enum.GetValues<Tempered.Engine.Key>().Where(k => k != Tempered.Engine.Key.None).ToList();
        var mapped = InputBridge.KeyMap.Select(m => m.key).ToList();
        // Comparing the sorted lists catches a key that is missing and one that is mapped twice.
        // The count of distinct raylib keys then catches two engine keys fed by the same physical
        // key.
        Assert.Equal(keys.OrderBy(k => k), mapped.OrderBy(k => k));
        Assert.Equal(InputBridge.KeyMap.Length, InputBridge.KeyMap.Select(m => m.raylib).Distinct().Count());
    }

    /// <summary>
    /// Both ends of the letters and digits are included, so a mapping shifted by one would fail.
    /// </summary>
    [Theory]
    [InlineData(Tempered.Engine.Key.A, Raylib_cs.KeyboardKey.A)]
    [InlineData(Tempered.Engine.Key.Q, Raylib_cs.KeyboardKey.Q)]
    [InlineData(Tempered.Engine.Key.Z, Raylib_cs.KeyboardKey.Z)]
    [InlineData(Tempered.Engine.Key.Alpha0, Raylib_cs.KeyboardKey.Zero)]
    [InlineData(Tempered.Engine.Key.Alpha9, Raylib_cs.KeyboardKey.Nine)]
    [InlineData(Tempered.Engine.Key.Space, Raylib_cs.KeyboardKey.Space)]
    [InlineData(Tempered.Engine.Key.F12, Raylib_cs.KeyboardKey.F12)]
    public void Letters_digits_and_function_keys_line_up(Tempered.Engine.Key key, Raylib_cs.KeyboardKey raylib) =>
        Assert.Contains((key, raylib), InputBridge.KeyMap);
}
