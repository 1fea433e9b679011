using BingoHall.Game.UI;
using BingoHall.Game.Data;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The binding of the pack shop: a list of pack toggles, a remove-advert note, close and buy.</summary>
public class GameChargeUICtrl_Base : UIBindingBase
{
    protected RectTransform? _content;
    protected RectTransform? _selectList;
    protected RectTransform? _removeAdTip;
    protected Button? _closeButton;
    protected Button? _buyButton;

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        _selectList = FindTransform("Content/SelectList");
        _removeAdTip = FindTransform("Content/RemoveAdTip");
        _closeButton = FindComponent<Button>("Content/CloseButton");
        _buyButton = FindComponent<Button>("Content/BuyButton");
    }

    public override void InitUIEvent()
    {
        BindClick(_closeButton, OnCloseButtonClick);
        BindClick(_buyButton, OnBuyButtonClick);
    }

    public virtual void OnCloseButtonClick() { }
    public virtual void OnBuyButtonClick() { }
}

/// <summary>
/// The list shop: six coin or six diamond packs, one selected, and a button that credits the selected pack.
/// Any pack also turns adverts off. The template of <see cref="UITypeDefine.GameChargeUI"/> carries this controller.
/// </summary>
public class ListChargeUICtrl : GameChargeUICtrl_Base
{
    public const int CoinType = 1;
    public const int DimaonType = 2;

    public static readonly long[] CoinCountList = [2000000, 750000, 250000, 115000, 50000, 30000];
    public static readonly long[] DiamonCountList = [2000, 7500, 2500, 1150, 500, 300];

    public int ChargeType = CoinType;
    public int nowSelectIndex = 2;
    public Action<int, long>? onBuyFinish;

    private Animation? _animation;

    /// <summary>Opens the shop; the callback gets the type and the amount of each pack credited.</summary>
    public static void Show(Action<int, long>? onBuyFinish) =>
        UIManager.Instance.OpenUI(UITypeDefine.GameChargeUI, null, obj =>
        {
            if (obj.GetComponent<ListChargeUICtrl>() is { } shop) shop.onBuyFinish = onBuyFinish;
        });

    /// <summary>The amount of pack <paramref name="index"/> of a type; 0 outside the table.</summary>
    public static long PackCount(int type, int index)
    {
        var list = type == DimaonType ? DiamonCountList : CoinCountList;
        return index >= 0 && index < list.Length ? list[index] : 0;
    }

    protected override void Awake()
    {
        base.Awake();
        _animation = _content?.GameObject.GetComponent<Animation>();
        AnimationExtent.OrderPlay(_animation);
    }

    protected override void Start() => InitUI();

    private IEnumerable<(int index, Toggle toggle)> Toggles()
    {
        if (_selectList is null) yield break;
        for (int i = 0; i < _selectList.ChildCount; i++)
            if (_selectList.GetChild(i).GameObject.GetComponent<Toggle>() is { } t) yield return (i, t);
    }

    public void InitUI()
    {
        foreach (var (i, t) in Toggles())
        {
            t.SetIsOnWithoutNotify(false);
            int index = i;
            t.OnValueChanged.AddListener(on => { if (on) nowSelectIndex = index; });
            GameChargeUITemplate.FillPack(t.Transform, ChargeType, PackCount(ChargeType, i));
        }
        foreach (var (i, t) in Toggles())
            if (i == nowSelectIndex) t.IsOn = true;
        _removeAdTip?.GameObject.SetActive(!PlayerGD.r.IsBuyRemoveAd);
    }

    public override void OnBuyButtonClick()
    {
        long count = PackCount(ChargeType, nowSelectIndex);
        if (ChargeType == DimaonType)
        {
            PDM.ChangeDiamon(count, true);
            onBuyFinish?.Invoke(DimaonType, count);
        }
        else
        {
            PDM.ChangeCoin(count, true);
            onBuyFinish?.Invoke(CoinType, count);
            var rrc = Bingo90RRC.w;
            rrc.ChargeCount = count;
            rrc.ChargeNeedTime = EngineRandom.Range(2, 5);
        }
        if (!PlayerGD.r.IsBuyRemoveAd)
        {
            PlayerGD.w.IsBuyRemoveAd = true;
            _removeAdTip?.GameObject.SetActive(false);
        }
    }

    public override void OnCloseButtonClick() => UIManager.Instance.CloseDialog(UITypeDefine.GameChargeUI, _animation, 0.5f);
}

/// <summary>The older shop controller over the same binding: a pack type and a close button, nothing to buy.</summary>
public class GameChargeUICtrl : GameChargeUICtrl_Base
{
    public const int CoinType = 0;
    public const int DiamonType = 1;
    public const int PowerType = 2;

    public static GameChargeUICtrl? instance;

    public int chargetType;

    private Animation? _animation;

    /// <summary>Opens the shop entry; once placed, sets the pack type (when its template carries this controller) and registers the close callback.</summary>
    public static void Show(int type, Action<RectTransform>? onClose) =>
        UIManager.Instance.OpenUI(UITypeDefine.GameChargeUI, null, obj =>
        {
            obj.GetComponent<GameChargeUICtrl>()?.ChangeChargeType(type);
            obj.Transform.AddCloseCallback(onClose);
        });

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        _animation = _content?.GameObject.GetComponent<Animation>();
        AnimationExtent.OrderPlay(_animation);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnClickMeaunButtons(int type) => ChangeChargeType(type);

    public void ChangeChargeType(int type)
    {
        if (chargetType != type) chargetType = type;
    }

    public void CloseUI() => UIManager.Instance.CloseDialog(UITypeDefine.GameChargeUI, _animation, 0.5f);

    public override void OnCloseButtonClick() => CloseUI();

    public override void OnBuyButtonClick() { }
}
