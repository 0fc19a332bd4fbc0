using Squishbox.Desktop;

return DesktopApp.Run(args);
