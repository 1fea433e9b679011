using System.Numerics;

namespace BingoHall.Game;

/// <summary>Builds the first scene of the program.</summary>
public static class GameBoot
{
    /// <summary>The placeholder welcome screen shown until the boot scene exists.</summary>
    public static Canvas BuildPlaceholder()
    {
        var canvas = Canvas.Create("Canvas");
        var root = canvas.GameObject;

        var bg = new GameObject("Background", root);
        bg.Transform.Stretch();
        var bgImage = bg.AddComponent<Image>();
        bgImage.Color = Palette.NightBlue;
        bgImage.GradientBottom = Palette.Violet;
        bgImage.RaycastTarget = false;

        var panel = new GameObject("Content", root);
        panel.Transform.SizeDelta = new Vector2(720, 420);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = Palette.Panel.Lighten(0.08f);
        panelImage.GradientBottom = Palette.Panel;
        panelImage.CornerRadius = 18;
        panelImage.RimColor = Palette.PanelRim;
        panelImage.RimWidth = 2;
        panelImage.Shadow = true;

        var title = new GameObject("Title", panel);
        title.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-48, 60));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = GameInfo.ProductName;
        titleLabel.FontSize = 44;
        titleLabel.Bold = true;
        titleLabel.Color = Palette.Gold;
        titleLabel.ShadowColor = new Color(0, 0, 0, 0.5f);

        var sub = new GameObject("Subtitle", panel);
        sub.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(-48, 40));
        var subLabel = sub.AddComponent<Label>();
        subLabel.Text = "Bingo 90 \u2022 Keno \u2022 Scratch cards";
        subLabel.FontSize = 24;
        subLabel.Color = Color.White;

        var status = new GameObject("Status", panel);
        status.Transform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(-48, 32));
        var statusLabel = status.AddComponent<Label>();
        statusLabel.Text = "The hall opens soon";
        statusLabel.FontSize = 20;
        statusLabel.Color = new Color(1, 1, 1, 0.8f);

        var play = MakeButton(panel, "PlayButton", "Play", Palette.Gold, Palette.GoldEdge, Palette.TextDark);
        play.Transform.AnchoredPosition = new Vector2(0, -40);
        int taps = 0;
        play.OnClick.AddListener(() =>
        {
            taps++;
            statusLabel.Text = taps == 1 ? "Tapped once" : $"Tapped {taps:N0} times";
        });
        return canvas;
    }

    /// <summary>A rounded button in the hall's style with a centred label.</summary>
    public static Button MakeButton(GameObject parent, string name, string text, Color color, Color edge, Color textColor)
    {
        var go = new GameObject(name, parent);
        go.Transform.SizeDelta = new Vector2(280, 84);
        var img = go.AddComponent<Image>();
        img.Color = color.Lighten(0.15f);
        img.GradientBottom = color;
        img.CornerRadius = 12;
        img.RimColor = edge;
        img.RimWidth = 2;
        img.Shadow = true;
        var button = go.AddComponent<Button>();
        var labelGo = new GameObject("Text", go);
        labelGo.Transform.Stretch();
        var label = labelGo.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 30;
        label.Bold = true;
        label.Color = textColor;
        return button;
    }
}
