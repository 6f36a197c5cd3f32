/*
 * Builds the readme from one shared template with two platform-dependent pieces, how to start the
 * game and where its data is kept, both chosen by the target's Rid. Packager calls Write once the
 * publish has filled the folder and before it counts and packs the files, so the readme is part of
 * the archive.
 */
namespace Tidefinder.Package;

/// <summary>README-PLAYER.txt: what a player who has just unpacked the archive needs, for that platform.</summary>
internal static class PlayerReadme
{
    public const string FileName = "README-PLAYER.txt";

    /// <summary>
    /// The line endings follow the target and not the machine that packages: raw string literals
    /// carry the newlines of their source file, so all are rewritten here, to CRLF for Windows and
    /// LF elsewhere. The folder must already exist.
    /// </summary>
    public static void Write(string folder, Target target) =>
        File.WriteAllText(Path.Combine(folder, FileName), Text(target).ReplaceLineEndings(target.IsWindows ? "\r\n" : "\n"));

    /// <summary>
    /// The closing quotes set how much indentation is stripped, so the text starts at column zero,
    /// and the blank line before them ends the file with a newline. Inserted pieces of several
    /// lines are stripped the same way in their own literals; indenting a placeholder would shift
    /// only the first line of its piece.
    /// </summary>
    private static string Text(Target target) => $"""
        Tidefinder
        ==========

        A casual treasure-hunting game: sweep a metal detector over the beach, hold it over a buried find
        until the detection completes, steer clear of crabs, beach balls and bombs, and spend what you dig
        up on better equipment between runs.

        Starting the game
        -----------------
        {Starting(target)}

        Controls
        --------
        Steer the detector   hold the mouse button and drag sideways, or A / D, or the arrow keys,
                             or a gamepad's left stick
        Buttons on screen    click them (play, pause, shop, trophies, claim, ...)
        Pause                Esc
        Fullscreen           F11 or Alt+Enter

        Losing focus or minimising the window pauses the game; closing the window quits.

        Saves and logs
        --------------
        Progress, the log (tidefinder.log) and the window's size are kept in one folder of your own:
        {DataFolder(target)}
        When the game stops at start-up, the end of tidefinder.log there usually says why.
        Set TIDEFINDER_DATA_DIR to a folder to keep them there instead (a portable install, say).
        Nothing is written beside the game itself, so this folder can be replaced by a newer one.

        Licence
        -------
        Tidefinder is free software under the MIT licence (LICENSE). The libraries it ships, and theirs,
        are named in THIRD-PARTY-NOTICES.md.

        """;

    /// <summary>
    /// The last arm takes every Rid not named above, which among Target.All is linux-x64; a new
    /// platform would get the Linux steps until it has its own arm. Folder and program names are
    /// written out here, so they must be kept in step with Target.FolderName and Target.Executable.
    /// </summary>
    private static string Starting(Target target) => target.Rid switch
    {
        "win-x64" => """
            Double-click Tidefinder.Desktop.exe in this folder (64-bit Windows 10 or later). Windows may warn
            that the program is from an unknown publisher: choose "More info", then "Run anyway".
            """,
        "osx-arm64" => """
            For Macs with Apple silicon (M1 or later). The download is marked as coming from the internet,
            so clear that mark once, in Terminal, from the folder that holds Tidefinder-osx-arm64:

                xattr -dr com.apple.quarantine Tidefinder-osx-arm64

            then start the game from Terminal:

                ./Tidefinder-osx-arm64/Tidefinder.Desktop
            """,
        _ => """
            Run ./tidefinder from this folder (or double-click it, where your file manager runs programs).
            To list the game in your desktop's applications menu, with its icon, run once:

                ./tidefinder --add-to-menu

            (run it again after moving this folder).

            The game needs a few system libraries that most desktops already have: OpenGL, ALSA sound,
            the X11 libraries (also under Wayland, through XWayland), fontconfig and ICU. On Debian or
            Ubuntu:

                sudo apt install libgl1 libasound2 libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libxext6 libxrender1 libfontconfig1

            (on Debian 13 and Ubuntu 24.04 and later, write libasound2t64 for libasound2). ICU is the
            package named libicu followed by a number (libicu72 on Debian 12, libicu74 on Ubuntu 24.04);
            "apt-cache search --names-only '^libicu[0-9]+$'" shows yours.
            """,
    };

    /// <summary>
    /// These are texts for the player to read, with the variables left unexpanded, since the values
    /// on the packaging machine would mean nothing on the player's.
    /// </summary>
    private static string DataFolder(Target target) => target.Rid switch
    {
        "win-x64" => @"%LOCALAPPDATA%\Tidefinder",
        "osx-arm64" => "~/Library/Application Support/Tidefinder",
        _ => "$XDG_DATA_HOME/Tidefinder, or ~/.local/share/Tidefinder when XDG_DATA_HOME is unset",
    };
}
