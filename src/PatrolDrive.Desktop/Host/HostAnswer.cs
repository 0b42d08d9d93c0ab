namespace PatrolDrive.Desktop.Host;

/// <summary>
/// How the desktop host answers a rewarded video when a script or test decides (--host-answer): at once as
/// watched, at once as closed early, or never (the request stays pending).
/// </summary>
public enum HostAnswer { Watch, Close, None }
