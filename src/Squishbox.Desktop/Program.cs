using Squishbox.Desktop;

// The one place that dispatches: a command word first, otherwise the game with its options.
return args is ["prefs", .. var rest] ? PrefsCommand.Run(rest, Console.Out) : DesktopApp.Run(args);
