using BingoHall.Engine.Core;
using BingoHall.Engine.UI;
namespace BingoHall.Game.UI;

/// <summary>Switches an outline material on a cell image.</summary>
public sealed class DrawBoxLine : Component
{
    public const string ScaleRateProperty = "_ScaleRate";

    private Image? _image;
    public UIMaterial? boxlineMatri;

    public Image? image => _image ??= GetComponent<Image>();

    public void UpdateScaleRate(float rate) => image?.GetMaterial()?.SetFloat(ScaleRateProperty, rate);

    public void ClearnBoxLine() => image?.SetMaterial(null);

    public void SetBoxlineMatri(UIMaterial? material, bool isShow)
    {
        boxlineMatri = material;
        if (isShow) ShowBoxLine();
    }

    public void ShowBoxLine()
    {
        if (image is not null && boxlineMatri is not null) image.SetMaterial(boxlineMatri);
    }
}

/// <summary>A node of a graph: the nodes above and below it.</summary>
public class JointNode<T>
{
    public List<JointNode<T>> up;
    public T? nodeData;
    protected List<JointNode<T>> down;

    public JointNode()
    {
        up = new List<JointNode<T>>();
        down = new List<JointNode<T>>();
    }

    public JointNode(T data) : this() => nodeData = data;
}

/// <summary>A node of a tree: its parent and children.</summary>
public class TreeNode<T>
{
    public T? nodeData;
    public TreeNode<T>? parent;
    protected List<TreeNode<T>> childs;

    public TreeNode() => childs = new List<TreeNode<T>>();

    public TreeNode(T data) : this() => nodeData = data;

    /// <summary>Keeps the parent; the parent's children are left as they are.</summary>
    public TreeNode(T data, TreeNode<T>? parent) : this(data) => this.parent = parent;
}
