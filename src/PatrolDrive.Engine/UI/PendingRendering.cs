using PatrolDrive.Engine.Core;

// Stand-ins used only until the engine's texture and sprite types land; removed then.
namespace PatrolDrive.Engine.UI.Pending;

public class Texture2D { public string name = ""; public int width, height; }
public class Sprite { public Texture2D texture; public Rect rect; }
