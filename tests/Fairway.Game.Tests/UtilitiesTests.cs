/*
 * Checks the helpers behind the game's outgoing links and its stored dates: escaping text for an
 * address, keeping a time in PlayerPrefs and reading it back, and opening store, social and mail
 * links. The link tests build a GameFixture first, then put their own IAppServices on the live
 * AppInfo through Swap, step the game and call Utilities. What would have been opened lands in a
 * list, either PhoneApp's addresses or the start infos handed to DesktopAppServices' callback, and
 * the assertions read that list.
 */
using System.Diagnostics;
using Fairway.Engine;
using Fairway.Platform;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>Links, support mail, address escaping and dates kept in the preferences.</summary>
[Collection(GameCollection.Name)]
public sealed class UtilitiesTests
{
    /// <summary>
    /// Escaping works on UTF-8 bytes, not characters: é becomes the two bytes c3 a9 and the flag
    /// the three bytes e2 9b b3. A space is %20, so a literal plus must become %2b.
    /// </summary>
    [Theory]
    [InlineData("a b+c", "a%20b%2bc")]
    [InlineData("", "")]
    [InlineData("My Game [1.0] Support", "My%20Game%20%5b1.0%5d%20Support")]
    [InlineData("caf\u00e9 \u26f3", "caf%c3%a9%20%e2%9b%b3")]
    [InlineData("a@b&c=d?e/f#g%h", "a%40b%26c%3dd%3fe%2ff%23g%25h")]
    [InlineData("line\nbreak", "line%0abreak")]
    [InlineData("Keep-These_.~*()", "Keep-These_.~*()")]
    public void EscapeURL_writes_spaces_as_20_and_every_special_or_non_ASCII_byte_in_lower_case_hex(string text, string escaped)
        => Assert.Equal(escaped, Utilities.EscapeURL(text));

    [Fact]
    public void A_stored_time_comes_back_as_the_same_instant_in_local_time_and_is_kept_as_the_local_date_code()
    {
        using var f = new GameFixture();
        var claim = GameFixture.Morning;
        Utilities.StoreTime("when", claim);

        // UTC ticks with the top bit set: as signed decimal text, the ticks minus 2^63.
        string text = PlayerPrefs.GetString("when");
        Assert.Equal((claim.UtcTicks + long.MinValue).ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        Assert.StartsWith("-", text);
        // The mask drops the top two bits, where DateTime.ToBinary keeps the kind, and compares
        // the 62 bits of ticks below them.
        Assert.Equal(DateTime.SpecifyKind(claim.UtcDateTime, DateTimeKind.Local).ToBinary() & 0x3FFF_FFFF_FFFF_FFFF, Utilities.DateCode(claim) & 0x3FFF_FFFF_FFFF_FFFF);

        var back = Utilities.GetTime("when", DateTimeOffset.UnixEpoch);
        Assert.Equal(claim, back);                                  // the same instant
        // DateTimeOffset equality compares instants and ignores the offset, so the zone needs a
        // check of its own.
        Assert.Equal(TimeSpan.FromHours(1), back.Offset);           // shown in the wall clock's zone

        // A key never written gives the default exactly.
        var fallback = new DateTimeOffset(1970, 1, 1, 0, 0, 0, TimeSpan.Zero);
        Assert.Equal(fallback, Utilities.GetTime("never", fallback));
        Assert.Equal(fallback.Offset, Utilities.GetTime("never", fallback).Offset);
    }

    /// <summary>
    /// Three ways to be unreadable: no number at all; a number whose ticks, -1 plus 2^63, lie far
    /// past the last date DateTime can hold; and digits too large for a 64-bit integer.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("-1")]
    [InlineData("99999999999999999999")]
    public void Unreadable_stored_dates_read_as_the_default_with_one_warning_and_no_crash(string stored)
    {
        using var f = new GameFixture();
        PlayerPrefs.SetString("when", stored);
        var fallback = GameFixture.Morning;
        Assert.Equal(fallback, Utilities.GetTime("when", fallback));
        // The second read gives the default again but must not add a second warning.
        Assert.Equal(fallback, Utilities.GetTime("when", fallback));
        Assert.Single(f.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"when\""));
    }

    /// <summary>
    /// Records each address instead of opening it and reports success; the platform name passed in
    /// decides which store link RateApp picks.
    /// </summary>
    private sealed class PhoneApp(string platform) : IAppServices
    {
        public readonly List<string> Opened = new();
        public bool OpenURL(string url)
        {
            Opened.Add(url);
            return true;
        }
        public bool OpenFolder(string path) => false;
        public void Quit() { }
        public string PlatformName => platform;
        public string Version => "1.0";
    }

    [Theory]
    [InlineData("Android", "market://details?id=com.endlessfairway.golf")]
    [InlineData("iOS", "itms-apps://itunes.apple.com/app/id0")]
    [InlineData("Linux", "https://endless-fairway.example/store")]
    public void RateApp_opens_the_store_of_the_platform(string platform, string link)
    {
        var app = new PhoneApp(platform);
        using var f = new GameFixture();
        Swap(app);
        f.Host.Step();
        Utilities.RateApp();
        Assert.Equal(new[] { link }, app.Opened);
    }

    [Fact]
    public void The_links_are_composed_once_and_the_support_mail_names_the_game_and_its_version()
    {
        var app = new PhoneApp("Linux");
        using var f = new GameFixture();
        Swap(app);
        f.Host.Step();
        // The links are asked for after a restart, so the swapped services must still be the ones
        // in use then.
        f.Game.RestartGame(0f);
        f.Host.Step(3);
        Utilities.OpenFacebookPage();
        Utilities.OpenTwitterPage();
        Utilities.ContactUs();
        Assert.Equal(new[]
        {
            "https://www.facebook.com/EndlessFairwayGame",
            "https://twitter.com/EndlessFairwayGame",
            "mailto:support@endless-fairway.example?subject=Endless%20Fairway%20%5b1.0%5d%20Support&body=",
        }, app.Opened);
    }

    [Fact]
    public void The_desktop_opener_gets_the_address_as_one_argument_and_no_shell()
    {
        var started = new List<ProcessStartInfo>();
        using var f = new GameFixture();
        // The callback stands in for starting a process: it keeps the start info and returns true,
        // so the test launches nothing.
        Swap(new DesktopAppServices(f.Runtime.App, f.Runtime.Log, s => { started.Add(s); return true; }));
        f.Host.Step();
        Utilities.ContactUs();
        var start = Assert.Single(started);
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : start.FileName, start.FileName);
        // Comparing with a one-element array proves the address, with its ? and &, stays a single
        // argument.
        Assert.Equal(new[] { $"mailto:support@endless-fairway.example?subject=Endless%20Fairway%20%5b{f.Runtime.App.Version}%5d%20Support&body=" }, start.ArgumentList);
    }

    /// <summary>Other app services for the game's links, as a phone build would compose them.</summary>
    private static void Swap(IAppServices app) => AppInfo.Instance!.app = app;
}
