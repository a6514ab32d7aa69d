using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Screens.Sharing;

/// <summary>
/// The desktop's share panel, over the whole game: the captured picture, the text that would be
/// shared, and buttons to copy that text, open the picture's folder, or close the panel. It
/// lives on its own; the share routine that opened it has already moved on.
/// </summary>
public sealed class SharePanel : Component
{
    public string Message = "";
    public string Link = "";
    public string ImagePath = "";

    public UiImage? Picture;
    public UiText? Text;
    public GameObject? FolderBtn;

    /// <summary>The copy button's picture, and what it shows for a moment after a copy.</summary>
    public UiImage? CopyImage;
    public Sprite? CopySprite;
    public Sprite? CopiedSprite;

    /// <summary>How long the copy button says "コピーしました".</summary>
    public const float CopiedSeconds = 1.5f;

    private float _copiedLeft;

    /// <summary>Whether the copy button is saying that the text was copied.</summary>
    public bool ShowsCopied => _copiedLeft > 0f;

    /// <summary>What a share target would receive: the message, a tab and the link.</summary>
    public string ShareText => ShareRoutines.ShareText(Message, Link);

    /// <summary>Opens a panel for one share; a panel still open from an earlier share goes first.</summary>
    public static GameObject Open(World world, string message, string link, string imagePath)
    {
        foreach (var old in world.FindComponents<SharePanel>(includeInactive: true).ToArray()) world.Destroy(old.GameObject);
        return world.Instantiate(SharePanelScreen.For(message, link, imagePath));
    }

    protected override void Awake()
    {
        if (Text != null) Text.Text = DisplayText(Message, Link);
        if (FolderBtn != null) FolderBtn.SetActive(ImagePath.Length > 0);
        if (Picture != null && ImagePath.Length > 0)
        {
            var sprite = World.Resources.LoadSpriteFromFile(ImagePath);
            Picture.Sprite = sprite;
            Picture.Enabled = sprite != null;
            if (sprite != null) FitPicture(Picture, sprite);
        }
        else if (Picture != null)
        {
            Picture.Enabled = false;
        }
    }

    /// <summary>The panel shows the link on a line of its own where the shared text has the tab.</summary>
    public static string DisplayText(string message, string link) => ShareRoutines.ShareText(message, link).Replace('\t', '\n');

    public void Copy()
    {
        World.Platform.Clipboard.SetText(ShareText);
        World.Log.Info("share text copied to the clipboard");
        // The player sees that it worked: the button answers for a moment.
        _copiedLeft = CopiedSeconds;
        if (CopyImage != null && CopiedSprite != null) CopyImage.Sprite = CopiedSprite;
    }

    private Task<bool>? _folderOpening;
    private string _folder = "";

    /// <summary>Whether the panel shows the folder's path because nothing could open the folder.</summary>
    public bool ShowsFolderPath { get; private set; }

    public void OpenFolder()
    {
        var folder = Path.GetDirectoryName(ImagePath);
        if (string.IsNullOrEmpty(folder) || _folderOpening is { IsCompleted: false }) return;
        _folder = folder;
        _folderOpening = World.Platform.FolderOpener.OpenFolder(folder);
    }

    /// <summary>No file manager took the folder: the player reads where it is, and has its path to paste.</summary>
    private void FolderNotOpened()
    {
        World.Platform.Clipboard.SetText(_folder);
        if (Text != null) Text.Text = Languages.Text(World, "Sharing.FolderFailed") + "\n" + _folder;
        ShowsFolderPath = true;
        World.Log.Info($"share: the folder could not be opened; its path is shown and copied ({_folder})");
    }

    public void Close() => World.Destroy(GameObject);

    protected override void Update()
    {
        if (_folderOpening is { IsCompleted: true } opening)
        {
            _folderOpening = null;
            if (!opening.IsCompletedSuccessfully || !opening.Result) FolderNotOpened();
        }
        if (_copiedLeft <= 0f) return;
        _copiedLeft -= World.DeltaTime;
        if (_copiedLeft <= 0f && CopyImage != null && CopySprite != null) CopyImage.Sprite = CopySprite;
    }

    /// <summary>The picture keeps its proportions inside the room the panel gives it; its frame follows.</summary>
    private static void FitPicture(UiImage picture, Sprite sprite)
    {
        var rt = picture.GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var room = SharePanelScreen.PictureRoom;
        var k = MathF.Min(room.X / sprite.Width, room.Y / sprite.Height);
        var size = new System.Numerics.Vector2(sprite.Width * k, sprite.Height * k);
        rt.SizeDelta = size;
        var frame = picture.GameObject.Parent?.GetComponent<RectTransform>();
        if (frame != null && frame.GameObject.GetComponent<UiImage>() != null) frame.SizeDelta = size + new System.Numerics.Vector2(8f, 8f);
    }
}
