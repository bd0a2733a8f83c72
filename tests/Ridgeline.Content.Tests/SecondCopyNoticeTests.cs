/*
 * Opens a PrefsStore on a temporary folder, saves a language in it, and then starts a World on the
 * same folder. The world must find its preferences read-only and show a notice in the saved
 * language that is still there after two scene switches. Without the earlier store, the
 * preferences stay writable and no notice appears.
 */
using System.IO;
using Ridgeline.Content.Menus;
using Ridgeline.Platform;

namespace Ridgeline.Content.Tests;

[Collection("mission scene")]
public class SecondCopyNoticeTests
{
    [Theory]
    [InlineData(false, 0, null)]
    [InlineData(true, 1, "ANOTHER COPY OF THE GAME IS RUNNING: PROGRESS IS NOT SAVED")]
    [InlineData(true, 3, "EINE ANDERE KOPIE DES SPIELS LÄUFT: DER FORTSCHRITT WIRD NICHT GESPEICHERT")]
    public void A_second_copy_on_the_folder_shows_a_translated_strip_through_every_scene(bool otherCopy, int language, string? shown)
    {
        string dir = Directory.CreateTempSubdirectory("ridgeline-notice-").FullName;
        // Has to open before the World does and stay open until the finally block, so that the
        // world is the second user of the folder.
        var other = otherCopy ? new PrefsStore(DataFolder.PrefsPath(dir), _ => { }) : null;
        other?.SetInt("language_selected", language);
        other?.Save();
        try
        {
            using var w = new World(new WorldOptions { LogToConsole = false, DataDir = dir });
            SceneRegistry.Register("notice_scene", () => Ui.Text(Ui.Canvas("c"), "play", "PLAY", UiAnchor.Center, Vector2.zero, new Vector2(100f, 40f)));
            LanguageTables.Install();
            GameContent.Configure(w, null);
            w.SwitchScene("notice_scene");
            // Loading the same scene again would lose a notice that belonged to the first load.
            w.SwitchScene("notice_scene");
            w.Step(1f / 60f);

            var notice = GameObject.Find(SecondCopyNotice.ObjectName);
            Assert.Equal(otherCopy, w.Prefs.IsReadOnly);
            if (shown is null)
            {
                Assert.Null(notice);
                return;
            }
            Assert.NotNull(notice);
            Assert.Equal(shown, notice!.GetComponentInChildren<Text>()!.text);
            Assert.True(w.Log.Contains("another copy of the game is using"));
        }
        finally
        {
            other?.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
