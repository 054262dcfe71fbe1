/*
 * Holds the texts as raw string literals: two readmes that share one key list, a desktop entry and
 * a shell script that installs that entry. The script copies the entry with sed, replacing the
 * whole Exec and Icon lines and adding a Path line, so the entry and the script have to change
 * together. Unpacked in /opt/games, Exec becomes /opt/games/silent-mission. The script's folder
 * check admits only plain characters, which also keeps sed's own delimiter and special characters
 * out of the replacement.
 */
namespace SilentMission.Package;

/// <summary>The texts that go into the downloads beside the game.</summary>
internal static class PlayerFiles
{
    /// <summary>
    /// Inserted into both readmes at the left margin. Interpolation does not indent the later lines
    /// of a value, so an indented placeholder would shift only the first line. The text is fixed
    /// here and not read from the game's settings, so a changed default key needs an edit here too.
    /// </summary>
    private const string Keys = """
        Keys
          Walk            W A S D or the arrow keys (a gamepad stick works too)
          Run / walk      hold Shift to run, Ctrl to walk
          Strike          F
          Interact        E (Pick Lock, the binoculars)
          Pause           Esc or P (again to resume)
          Menus           Tab or the arrow keys move the focus, Enter or Space press,
                          Esc closes a pop-up
          Full screen     F11
          Mini-games      Space pushes the lock pick up; 1 to 5 cut the wires; the digit
                          keys and Enter type the code
        Settings (main menu) changes the keys for walk, run, strike, interact and pause.
        """;

    /// <summary>
    /// Version=1.0 is the version of the desktop entry format; the game's own version appears only
    /// in Comment. Exec and Icon must start their lines, because the install script finds them by
    /// that. The blank last line makes the text end in a newline, since a raw string drops the line
    /// break before its closing quotes.
    /// </summary>
    public static string DesktopEntry(string version) => $"""
        [Desktop Entry]
        Type=Application
        Version=1.0
        Name=Silent Mission
        Comment=A third-person stealth game (version {version})
        Exec=silent-mission
        Icon=silent-mission
        Terminal=false
        Categories=Game;ActionGame;

        """;

    /// <summary>Adds the menu entry for the user (with this folder's paths), or takes it out with --remove.</summary>
    public const string InstallScript = """
        #!/bin/sh
        # Adds Silent Mission to your applications menu (for you only); --remove takes it out again.
        set -eu
        here=$(cd "$(dirname "$0")" && pwd)
        data=${XDG_DATA_HOME:-$HOME/.local/share}
        apps=$data/applications
        icons=$data/icons/hicolor/256x256/apps
        if [ "${1:-}" = "--remove" ]; then
          rm -f "$apps/silent-mission.desktop" "$icons/silent-mission.png"
          echo "The menu entry is gone. Delete this folder to remove the game."
          exit 0
        fi
        case "$here" in
          *[!A-Za-z0-9._/+-]*)
            echo "The folder '$here' has characters a menu entry cannot hold (spaces, quotes, ...): move the game to a plain path and run this again." >&2
            exit 1 ;;
        esac
        mkdir -p "$apps" "$icons"
        cp "$here/silent-mission.png" "$icons/silent-mission.png"
        sed -e "s|^Exec=.*|Exec=$here/silent-mission|" -e "s|^Icon=.*|Icon=silent-mission\nPath=$here|" \
          "$here/silent-mission.desktop" > "$apps/silent-mission.desktop"
        echo "Silent Mission is in your applications menu."

        """;

    /// <summary>
    /// Only {version} and {Keys} are filled in; $XDG_DATA_HOME has no braces and stays as written
    /// for the reader. The file names mentioned here have to match the entry names given to the tar
    /// archive, and the --remove option has to match the install script.
    /// </summary>
    public static string LinuxReadme(string version) => $"""
        Silent Mission {version} for Linux (64-bit)
        ===========================================

        A single-player, third-person stealth game: ten levels against the clock.

        Start
          Run ./silent-mission in this folder (or open it from your file manager).
          Nothing else to install: the game is one native program with its window
          library (libraylib.so) beside it. It needs a desktop with OpenGL 3.3, which
          every current Linux desktop has (Mesa's drivers included).
          ./install.sh puts Silent Mission in your applications menu (for you only).
          ./silent-mission --help lists the options; --version prints the version.

        {Keys}

        Where your progress is kept
          ~/.local/share/silent-mission/ (or $XDG_DATA_HOME/silent-mission/):
          prefs.json holds your levels, Cash and items, settings.json your keys.
          Fonts are cached in ~/.cache/silent-mission/ (safe to delete at any time).
          Another folder for one run: ./silent-mission --data-dir DIR

        Uninstall
          ./install.sh --remove   (only if you added the menu entry)
          then delete this folder. To remove your progress as well:
          rm -rf ~/.local/share/silent-mission ~/.cache/silent-mission

        """;

    /// <summary>
    /// The backslashes and percent signs are literal in a raw string. Line endings are not settled
    /// here: the caller turns them into CR LF before packing. The executable's name has to match
    /// the zip entry, which differs from the name the publish step gives it.
    /// </summary>
    public static string WindowsReadme(string version) => $"""
        Silent Mission {version} for Windows (64-bit)
        =============================================

        A single-player, third-person stealth game: ten levels against the clock.

        Start
          Double-click SilentMission.exe. Nothing else to install: the game and what it
          needs are in that one file. It needs OpenGL 3.3 (any current graphics driver).
          "SilentMission.exe --help" in a terminal lists the options.

        {Keys}

        Where your progress is kept
          %USERPROFILE%\.local\share\silent-mission\ : prefs.json holds your levels,
          Cash and items, settings.json your keys. Fonts are cached in
          %LOCALAPPDATA%\silent-mission\cache\ (safe to delete at any time).

        Uninstall
          Delete this folder. To remove your progress as well, delete the two folders
          above, and %TEMP%\.net\SilentMission (the game's runtime and window library,
          unpacked there at the first start).

        """;
}
