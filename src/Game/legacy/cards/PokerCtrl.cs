using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.UI;
namespace BingoHall.Game.Legacy;

/// <summary>
/// A playing card on screen: the child "Poker" holding a face image "Poker/Face" and a back image
/// "Poker/Back". The face shows the sprite <see cref="GetPokerSprite"/> gives for the card.
/// </summary>
public class PokerCtrl : Component
{
    public int id = -1;

    /// <summary>The card byte shown (rank × 10 + suit); -1 until set.</summary>
    public int pukerNumber = -1;

    protected RectTransform? _poker;
    protected Image? _pukerSprite;
    protected Image? _pukerBack;

    public RectTransform? poker => _poker;

    protected override void Awake()
    {
        _poker = Transform.Find("Poker");
        _pukerSprite = Transform.Find("Poker/Face")?.GameObject.GetComponent<Image>();
        _pukerBack = Transform.Find("Poker/Back")?.GameObject.GetComponent<Image>();
        ChildAwake();
    }

    protected override void Start() => ChildStart();

    protected virtual void ChildAwake() { }

    protected virtual void ChildStart() { }

    /// <summary>Shows the back (isback) or the face.</summary>
    public virtual void SetBackAndFace(bool isback)
    {
        if (_pukerSprite is null || _pukerBack is null) return;
        _pukerBack.GameObject.SetActive(isback);
        _pukerSprite.GameObject.SetActive(!isback);
    }

    public virtual void ShowBackAndFace(bool isBack) { }

    /// <summary>Puts the card's sprite on the face; with isRealSetNumber the card also becomes <see cref="pukerNumber"/>.</summary>
    public virtual void SetPuker(int puker, bool isRealSetNumber)
    {
        if (isRealSetNumber) pukerNumber = puker;
        if (_pukerSprite is not null) _pukerSprite.Sprite = GetPokerSprite(puker);
    }

    /// <summary>The face sprite of a card; none here, so a subclass that draws faces supplies it.</summary>
    public virtual Sprite? GetPokerSprite(int puker) => null;
}

/// <summary>A hold'em card: flips between back and face with its animation, can be selected and lit.</summary>
public class TexasPukerCtrl : PokerCtrl
{
    /// <summary>The flip clip's name in the card's animation.</summary>
    public const string FlipClip = "PukerRotation";

    protected Animation? _pukerRotationAnimation;
    protected RectTransform? _light;
    protected bool _isSelect;
    protected bool _canOpretion = true;

    public bool selected => _isSelect;

    protected override void ChildAwake()
    {
        base.ChildAwake();
        _light = Transform.Find("Light");
        _pukerRotationAnimation = GameObject.GetComponent<Animation>();
    }

    public override Sprite? GetPokerSprite(int puker) => null;

    /// <summary>Flips to the back: the flip clip backwards from its end.</summary>
    public void ShowBack(float speed) => _pukerRotationAnimation?.PlayBackward("", speed);

    /// <summary>Flips to the face: the flip clip forwards from its start.</summary>
    public void ShowFace(float speed) => _pukerRotationAnimation?.PlayForward("", speed);

    public void ChangeBackSprite(Sprite? sprite)
    {
        if (_pukerBack is not null) _pukerBack.Sprite = sprite;
    }

    public void SetSelect(bool b) => _isSelect = b;

    public void ShowLight(bool b) => _light?.GameObject.SetActive(b);
}
