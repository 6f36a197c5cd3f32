namespace Tidefinder.Package;

/// <summary>
/// What a Linux desktop needs to list the game in its menu: a launcher that works from wherever the folder
/// was unpacked, and the menu entry. A desktop entry cannot name a program relative to itself, so the
/// launcher's --add-to-menu writes the entry (and the icons) into the player's own data folder with this
/// folder's path filled in.
/// </summary>
internal static class LinuxDesktopFiles
{
    public const string LauncherName = "tidefinder";
    public const string EntryName = "tidefinder.desktop";

    public static void Write(string folder, Target target)
    {
        File.WriteAllText(Path.Combine(folder, LauncherName), Launcher(target).ReplaceLineEndings("\n"));
        File.WriteAllText(Path.Combine(folder, EntryName), Entry().ReplaceLineEndings("\n"));
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Path.Combine(folder, LauncherName), Archiver.ExecutableMode);
        }
    }

    private static string Launcher(Target target) => $$"""
        #!/bin/sh
        # Starts Tidefinder from this folder, wherever it was unpacked.
        # "./tidefinder --add-to-menu" lists it in the desktop's applications menu, for this user only.
        here=$(cd "$(dirname "$0")" && pwd)
        if [ "$1" = "--add-to-menu" ]; then
            share="${XDG_DATA_HOME:-$HOME/.local/share}"
            for size in {{string.Join(' ', IconArt.Sizes)}}; do
                icons="$share/icons/hicolor/${size}x${size}/apps"
                mkdir -p "$icons" && cp "$here/icons/hicolor/${size}x${size}/apps/tidefinder.png" "$icons/" || exit 1
            done
            mkdir -p "$share/applications" || exit 1
            # The entry's Exec is quoted, so a folder with spaces in its name still starts.
            sed "s|^Exec=.*|Exec=\"$here/{{LauncherName}}\"|" "$here/{{EntryName}}" > "$share/applications/{{EntryName}}" || exit 1
            echo "Tidefinder is in the applications menu (it starts from $here)."
            exit 0
        fi
        exec "$here/{{target.Executable}}" "$@"

        """;

    private static string Entry() => $"""
        [Desktop Entry]
        Type=Application
        Version=1.5
        Name={Target.GameName}
        GenericName=Treasure-hunting game
        Comment=Sweep a metal detector over the beach and dig up treasure
        Exec={LauncherName}
        Icon=tidefinder
        Terminal=false
        Categories=Game;ArcadeGame;
        StartupNotify=true

        """;
}
