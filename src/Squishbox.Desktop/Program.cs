using Squishbox.Desktop;
using Squishbox.Desktop.Ads;

return AdPreview.IsRequested(args) ? AdPreview.Run(args) : DesktopApp.Run(args);
