/*
 * Launches the game through RewardFixture on a temporary directory and checks the schedule file,
 * trace events and preferences it leaves behind. Building a fixture is a launch and disposing it
 * ends that launch, so two fixtures on the same directory act as consecutive runs that share the
 * stored schedule. Time away is simulated by moving the static ScheduleFileNotifications.Clock
 * between launches. The last two theories write a schedule file before the launch instead, to see
 * what the game makes of bad content.
 */
using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Timing;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.ads;
using Dinoscope.Game.platform;
using Dinoscope.Game.services;
using Dinoscope.Game.Tests.rewards;

namespace Dinoscope.Game.Tests.services;

/// <summary>The reminder series: what the first launch hands over, what later launches leave alone, and the notices of reminders that came due.</summary>
[Collection("World")]
public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the GUID gives
    /// every case its own directory while the launches inside one case share it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dinoscope-notify-" + Guid.NewGuid().ToString("N"));

    private string ScheduleFile => Path.Combine(_dir, ScheduleFileNotifications.FileName);

    /// <summary>The schedule as it is on disk.</summary>
    private ScheduledNotification[] OnDisk() => new ScheduleFileNotifications(ScheduleFile).Entries.ToArray();

    public void Dispose()
    {
        // The clock is static: a shift left in place would carry over into later tests in the same
        // process.
        ScheduleFileNotifications.Clock = () => DateTime.UtcNow;
        // Covers a directory that was never created, since DirectoryNotFoundException is an
        // IOException, and one with a file still held open.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Counts over the whole life of this fixture, its launch included, so a test that wants only
    /// later events must take a count first and compare.
    /// </summary>
    private static int Count(RewardFixture f, string action) =>
        f.Of("notification").Count(e => e.GetProperty("action").GetString() == action);

    [Fact]
    public void The_first_launch_schedules_the_nine_texts_at_3_to_720_hours_then_stops_and_a_second_launch_touches_nothing()
    {
        ScheduledNotification[] first;
        using (var f = new RewardFixture(_dir))
        {
            var texts = Notifynow.Instance!.Allnotificaiontexts;
            Assert.Equal(9, texts.Length);
            // Read while the first launch is still running, so the reminders must reach the disk
            // at once and not only on shutdown.
            first = OnDisk();
            // The cast drops any fraction of an hour: 259,200,000 ms gives 72. The remainder check
            // that follows rules out a delay such as 72.5 hours passing as 72.
            Assert.Equal(new[] { 3, 24, 48, 72, 120, 168, 360, 528, 720 }, first.Select(n => (int)(n.DelayMs / 3_600_000)).ToArray());
            Assert.All(first, n => Assert.Equal(0, n.DelayMs % 3_600_000));
            // Each stored message is its text with one space in front, in the order of the text
            // array.
            Assert.Equal(texts.Select(t => " " + t).ToArray(), first.Select(n => n.Message).ToArray());
            foreach (var n in first)
            {
                Assert.Equal(("Dinoscope", "Ticker", "app_icon", "anp_heart", 128 * 256), (n.Title, n.Ticker, n.BigIcon, n.SmallIcon, n.SmallIconColor));
                Assert.True(n.Sound && n.Vibrate && n.Lights);
                Assert.Equal(NotificationManager.MainActivityClassName, n.Activity);
                Assert.InRange(n.Id, 0, int.MaxValue - 1);
                Assert.Equal(DateTimeKind.Utc, n.DueUtc.Kind);
                // Some time has passed since scheduling, so the time left can't exceed the delay;
                // 0.1 hour allows six minutes of it. The 3-hour reminder must have between 2.9 and
                // 3.0 hours left.
                Assert.InRange((n.DueUtc - DateTime.UtcNow).TotalHours, n.DelayMs / 3_600_000.0 - 0.1, n.DelayMs / 3_600_000.0);
            }
            Assert.Equal(9, Count(f, "scheduled"));
            // The index has reached the number of texts and the stop flag is set; the next launch
            // starts from this state and must add nothing.
            Assert.Equal(9, Prefs.GetInt(NotificationManager.TimerIndexKey));
            Assert.Equal(1, Prefs.GetInt(NotificationManager.StopKey));
        }

        using (var f = new RewardFixture(_dir))
        {
            Assert.Equal(0, Count(f, "scheduled"));
            Assert.Equal(0, Count(f, "cancelled"));
            Assert.Equal(first.Select(n => n.Id), OnDisk().Select(n => n.Id));
        }
    }

    [Fact]
    public void An_empty_text_list_cancels_every_reminder_and_schedules_none()
    {
        using var f = new RewardFixture(_dir);
        Assert.Equal(9, OnDisk().Length);
        // Puts the series back to its unfinished state. With the stop flag still set, the new
        // component could leave the list alone for that reason and the test would prove nothing.
        Prefs.SetInt(NotificationManager.StopKey, 0);
        Prefs.SetInt(NotificationManager.TimerIndexKey, 0);
        int scheduled = Count(f, "scheduled");

        var world = World.Current;
        world.BeginBuild();
        // The empty array is assigned before EndBuild, and no frame is stepped before the
        // assertions, so the cancelling has to be done by the time the build ends.
        new GameObject("Reminders").AddComponent<Notifynow>().Allnotificaiontexts = Array.Empty<string>();
        world.EndBuild();

        Assert.Empty(OnDisk());
        Assert.Equal(2, Count(f, "cancelled"));
        Assert.Equal(scheduled, Count(f, "scheduled"));
        Assert.Equal(0, Prefs.GetInt(NotificationManager.TimerIndexKey));
    }

    [Fact]
    public void A_reminder_that_came_due_while_the_game_was_closed_shows_once_over_the_menu_and_never_again()
    {
        // An empty body is still a full launch: it leaves the nine reminders on disk, none of them
        // due yet.
        using (new RewardFixture(_dir)) { }

        // four hours later: the 3-hour reminder is due, the 24-hour one is not
        ScheduleFileNotifications.Clock = () => DateTime.UtcNow.AddHours(4);
        using (var f = new RewardFixture(_dir))
        {
            // the launch's daily reward comes first; the notice waits for it
            f.Game.StepSeconds(3);
            // The open reward popup is what holds the notice back; once it is closed, two frames
            // are enough for the notice to appear.
            Assert.True(AdManager.Checkanyactivepopupmethod());
            Assert.Null(ReminderNotices.instance);
            AdManager.CloseAllactivepopups();
            f.Game.Step(2);

            var notices = ReminderNotices.instance!;
            Assert.Equal(1, notices.Showing);
            string first = Notifynow.Instance!.Allnotificaiontexts[0];
            Assert.Equal(" " + first, notices.Cards[0].Message);
            // Only the 3-hour entry is marked in the file. The next launch runs with the clock
            // still four hours ahead, so the reminder is due there too and must be held back by
            // what was stored.
            Assert.Equal(new[] { true, false }, OnDisk().Take(2).Select(n => n.Shown));
            Assert.Equal(1, Count(f, "shown"));

            f.Tap(nameof(ReminderNotice.Dismiss));
            Assert.Equal(0, notices.Showing);
        }

        using (var f = new RewardFixture(_dir))
        {
            f.Game.StepSeconds(3);
            AdManager.CloseAllactivepopups();
            // Steps on after the popups are closed, because otherwise a missing notice could just
            // mean that it was still waiting its turn.
            f.Game.StepSeconds(3);
            Assert.Null(ReminderNotices.instance);
            Assert.Equal(0, Count(f, "shown"));
        }
    }

    [Fact]
    public void Notices_leave_by_themselves_after_a_few_seconds_even_while_the_game_is_paused()
    {
        using (new RewardFixture(_dir)) { }
        // The 72-hour reminder was scheduled a moment ago, so a clock three days ahead is just
        // past its due time, while the 120-hour one stays in the future.
        ScheduleFileNotifications.Clock = () => DateTime.UtcNow.AddDays(3);
        using var f = new RewardFixture(_dir);
        f.Game.StepSeconds(3);
        AdManager.CloseAllactivepopups();
        f.Game.Step(2);
        // 3, 24, 48 and 72 hours are due: the newest three are shown, all four are marked
        Assert.Equal(ReminderNotices.MaxCards, ReminderNotices.instance!.Showing);
        Assert.Equal(4, OnDisk().Count(n => n.Shown));
        // With the scale at zero, scaled game time stands still, so the cards can only leave if
        // their timer runs on unscaled time. The scale is static and is restored in the finally
        // block even when the assertion fails.
        GameTime.TimeScale = 0f;
        try
        {
            f.Game.StepSeconds(ReminderNotices.ShowSeconds + 0.5);
            Assert.Equal(0, ReminderNotices.instance.Showing);
        }
        finally { GameTime.TimeScale = 1f; }
    }

    /// <summary>
    /// The rows are broken JSON, a version that is not accepted, and a root that is an array
    /// instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\": 7, \"notifications\": []}")]
    [InlineData("[1, 2, 3]")]
    public void A_schedule_file_that_cannot_be_read_is_logged_and_counts_as_empty(string body)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(ScheduleFile, body);
        using (var f = new RewardFixture(_dir))
        {
            Assert.Equal(9, Count(f, "scheduled"));
            Assert.Null(ReminderNotices.instance);
        }
        Assert.Equal(9, OnDisk().Length);
        Assert.Contains("cannot be read", File.ReadAllText(Path.Combine(_dir, "logs", "game.log")));
        // The unreadable content has been replaced by a valid schedule, not merely ignored.
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(File.ReadAllText(ScheduleFile)).RootElement.ValueKind);
    }

    /// <summary>
    /// The number is how many cards appear. An overlong message is cut and still shown beside the
    /// good one, giving 2; an entry with a null or mistyped field is dropped alone, giving 1; an
    /// oversized file is refused whole, so even its good entry is lost, giving 0.
    /// </summary>
    [Theory]
    [InlineData("a 1 MB message", 2)]
    [InlineData("a null message", 1)]
    [InlineData("wrong types", 1)]
    [InlineData("a 50 MB file", 0)]
    public void A_hostile_schedule_shows_only_whole_cards_and_lets_no_long_outside_text_into_the_log_or_trace(string kind, int cards)
    {
        Directory.CreateDirectory(_dir);
        string due = DateTime.UtcNow.AddHours(-1).ToString("O");
        string good = $$"""{ "id": 1, "title": "Dinoscope", "message": " Come back", "dueUtc": "{{due}}" }""";
        // 1 << 20 is 1,048,576 characters and 50 << 20 is 52,428,800. The last arm yields two
        // entries, one with wrong types and one with a 5000-digit date, so that file holds three
        // in all.
        string bad = kind switch
        {
            "a 1 MB message" or "a 50 MB file" =>
                $$"""{ "id": 2, "title": "Dinoscope", "message": "{{new string('x', kind == "a 50 MB file" ? 50 << 20 : 1 << 20)}}", "dueUtc": "{{due}}" }""",
            "a null message" => $$"""{ "id": 2, "title": "Dinoscope", "message": null, "dueUtc": "{{due}}" }""",
            _ => $$"""{ "id": "2", "title": 5, "message": ["x"], "sound": "yes", "dueUtc": 12 }, { "id": 3, "title": "T", "message": "M", "dueUtc": "{{new string('9', 5000)}}" }""",
        };
        File.WriteAllText(ScheduleFile, $$"""{ "version": 1, "notifications": [ {{good}}, {{bad}} ] }""");

        using (var f = new RewardFixture(_dir))
        {
            f.Game.StepSeconds(3);
            AdManager.CloseAllactivepopups();
            f.Game.Step(2);

            var notices = ReminderNotices.instance;
            // No notices object at all counts as zero cards, which is how the oversized file
            // passes.
            Assert.Equal(cards, notices?.Showing ?? 0);
            if (notices != null)
                Assert.All(notices.Cards, c =>
                {
                    Assert.InRange(c.Message.Length, 1, ScheduleFileNotifications.MaxMessageChars);
                    // every card is whole: its title, message and cross are all there
                    Assert.NotNull(c.Transform.Find("Title"));
                    Assert.NotNull(c.Transform.Find("Message"));
                    Assert.NotNull(c.Transform.Find("Dismissbutton"));
                    Assert.True(c.Transform.Find("Message")!.GameObject.GetComponent<Dinoscope.Engine.UI.Text>()!.Value.Length <= ReminderNotices.CardChars);
                });
            Assert.All(f.Of("notification"), e =>
            {
                if (e.TryGetProperty("message", out var m)) Assert.True(m.GetString()!.Length <= 61);
            });
        }
        string log = File.ReadAllText(Path.Combine(_dir, "logs", "game.log"));
        // A run of 100 is enough to catch the long text leaking, while a short excerpt in the log
        // stays allowed.
        Assert.DoesNotContain(new string('x', 100), log);
        Assert.DoesNotContain(new string('9', 100), log);
        Assert.Contains("notifications:", log);
        if (kind == "a 50 MB file") Assert.Contains("cannot be read", log);
        else Assert.Contains("reminder", log);
    }
}
