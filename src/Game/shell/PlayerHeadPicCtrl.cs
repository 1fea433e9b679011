using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The portrait widget's binding: a picture button with the level and name beside it.</summary>
public class PlayerHeadPicCtrl_Base : UIBindingBase
{
    public const string TemplatePath = "Prefabs/Widgets/PlayerHeadPic";

    protected Button? _headPicButton;
    protected Image? _headPic;
    protected Label? _playerLevel;
    protected Label? _playerName;

    public override void FindObjs()
    {
        _headPicButton = FindComponent<Button>("HeadPicButton");
        _headPic = FindComponent<Image>("HeadPicButton/HeadPic");
        _playerLevel = FindComponent<Label>("PlayerLevel");
        _playerName = FindComponent<Label>("PlayerName");
    }

    public override void InitUIEvent() => BindClick(_headPicButton, OnHeadPicButtonClick);

    public virtual void OnHeadPicButtonClick() { }

    /// <summary>Builds the widget's tree under the parent: a round picture of the given size, the level and name to its right.</summary>
    public static GameObject BuildTree(GameObject parent, string name, float size)
    {
        ShellSprites.Register();
        var root = UIKit.Node(parent, name, new Vector2(size, size));
        var button = UIKit.Node(root, "HeadPicButton", new Vector2(size, size));
        var ring = button.AddComponent<Image>();
        ring.Sprite = ShellSprites.Icon("Circle");
        ring.Color = Palette.Gold;
        var b = button.AddComponent<Button>();
        b.TargetGraphic = ring;
        var pic = UIKit.Img(button, "HeadPic", new Vector2(size - 6, size - 6), sprite: BCF.LoadLocalHeadPic("1"));
        pic.RaycastTarget = false;
        var level = UIKit.Text(root, "PlayerLevel", "Lv.1", 20, new Vector2(160, 26), new Vector2(size / 2 + 12 + 80, size / 2 - 14), bold: true);
        level.Alignment = TextAnchor.MiddleLeft;
        var nameText = UIKit.Text(root, "PlayerName", "", 20, new Vector2(200, 26), new Vector2(size / 2 + 12 + 100, -size / 2 + 14));
        nameText.Alignment = TextAnchor.MiddleLeft;
        return root;
    }

    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        var root = BuildTree(parent, "PlayerHeadPic", 96);
        root.AddComponent<PlayerHeadPicCtrl>();
        return root;
    }
}

/// <summary>
/// Shows a portrait reference and, once made clickable, lets the player replace it with a photo of their
/// own, which is uploaded and announced by message 2. Only the newest load's picture is applied.
/// </summary>
public class PlayerHeadPicCtrl : PlayerHeadPicCtrl_Base
{
    private string _gameId = "";
    private bool _isClickHeadPicShowInfo;
    private int _loadSerial;

    public Label? levelText => _playerLevel;
    public Label? nameText => _playerName;
    public Button? headPicButton => _headPicButton;

    /// <summary>The widget binds its children but does not wire the base click: <see cref="ClickHeadPicShowInfo"/> does.</summary>
    public override void InitUIEvent() { }

    public void Init(string? gameId, string? headPic, string? name, string? level)
    {
        if (_headPic is null) FindObjs();
        _gameId = gameId ?? "";
        InitHeadPic(headPic);
        if (_playerName is not null) _playerName.Text = name ?? "";
        if (_playerLevel is not null) _playerLevel.Text = level ?? "";
    }

    public void InitAndLevel(string? gameId, string? headPic, string? level)
    {
        if (_headPic is null) FindObjs();
        _gameId = gameId ?? "";
        InitHeadPic(headPic);
        if (_playerLevel is not null) _playerLevel.Text = level ?? "";
    }

    /// <summary>Loads a portrait reference; a result is applied only when it answers the newest request for the player still shown.</summary>
    public void InitHeadPic(string? headPicPath)
    {
        if (_headPic is null) FindObjs();
        var gameId = _gameId;
        int serial = ++_loadSerial;
        PCF.LoadHeadPic(sprite =>
        {
            if (sprite is null || serial != _loadSerial || _gameId != gameId) return;
            if (_headPic is null || _headPic.IsDestroyed || IsDestroyed) return;
            _headPic.Sprite = IsBuiltIn(headPicPath) ? sprite : RoundPortrait(sprite);
        }, headPicPath ?? "");
    }

    private static bool IsBuiltIn(string? reference) =>
        string.IsNullOrEmpty(reference) ? PCF.GetHeadPicLocalIndex(PlayerDataBase<PlayerData>.r.HeadPic) >= 0 : PCF.GetHeadPicLocalIndex(reference) >= 0;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, Sprite> s_round = new();

    /// <summary>A photo cut to a disc (its centre square, 128 pixels across), so custom portraits match the built-in round ones.</summary>
    public static Sprite RoundPortrait(Sprite photo)
    {
        if (s_round.TryGetValue(photo, out var done)) return done;
        const int S = 128;
        var src = photo.Texture;
        var reg = photo.Region;
        float side = MathF.Min(reg.Width, reg.Height);
        float x0 = reg.X + (reg.Width - side) / 2, y0 = reg.Y + (reg.Height - side) / 2;
        var tex = new Texture2D(S, S, photo.Name);
        var c = new Vector2(S / 2f);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                float cover = Math.Clamp(S / 2f - 0.5f - d, 0f, 1f);
                if (cover <= 0) continue;
                int sx = Math.Clamp((int)(x0 + (x + 0.5f) * side / S), 0, src.Width - 1);
                int sy = Math.Clamp((int)(y0 + (y + 0.5f) * side / S), 0, src.Height - 1);
                var col = src.GetPixel(sx, sy);
                tex.SetPixel(x, y, col with { A = col.A * cover });
            }
        tex.Apply();
        var round = new Sprite(tex, name: photo.Name);
        s_round.AddOrUpdate(photo, round);
        return round;
    }

    /// <summary>The portrait is a button only while tapping it can do something; otherwise it is drawn unavailable.</summary>
    protected override void LateUpdate()
    {
        if (_headPicButton is null) return;
        bool live = _isClickHeadPicShowInfo && ShellBridge.CanTakePhoto;
        if (_headPicButton.Interactable != live) _headPicButton.Interactable = live;
    }

    public void ClickHeadPicShowInfo()
    {
        if (_isClickHeadPicShowInfo || _headPicButton is null) return;
        _isClickHeadPicShowInfo = true;
        _headPicButton.OnClick.AddListener(OnCustomPhotoClick);
    }

    public void RemoveClickHeadPicShowInfo()
    {
        if (!_isClickHeadPicShowInfo) return;
        _isClickHeadPicShowInfo = false;
        _headPicButton?.OnClick.RemoveListener(OnCustomPhotoClick);
    }

    private void OnCustomPhotoClick()
    {
        PCF.CoustomHeadPic((ok, reference) =>
        {
            if (!ok || string.IsNullOrEmpty(reference)) return;
            PlayerDataBase<PlayerData>.w.HeadPic = reference;
            MessageManger.SendMessage(ProjectMessage.HeadPicChange, null);
        });
    }
}

/// <summary>The portrait selection screen's binding (nothing opens it).</summary>
public class PlayerHeadPicUICtrlCtrl_Base : UIBindingBase
{
    public override void FindObjs() { }

    public override void InitUIEvent() { }

    [ItemTemplate("SelectItem")]
    public class SelectItem_IC : UIItemBindingBase
    {
        public Image? pic;
        public RectTransform? selectBox;

        public SelectItem_IC(RectTransform self) : base(self)
        {
            pic = FindComponent<Image>("Pic");
            selectBox = FindTransform("SelectBox");
        }
    }
}
