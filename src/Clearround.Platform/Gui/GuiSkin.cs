namespace Clearround.Platform;

/// <summary>The look of one control state: a background picture (stretched over the rectangle) and a text colour.</summary>
public sealed class GuiStyleState
{
    public Texture2D? Background { get; set; }
    public Color TextColor { get; set; } = Color.White;
}

public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public static readonly RectOffset Zero = new(0, 0, 0, 0);
}

/// <summary>A named look for GUI controls: backgrounds per state, text colour, font size, alignment, padding.</summary>
public sealed class GuiStyle
{
    public GuiStyle(string name) => Name = name;

    public string Name { get; }
    public GuiStyleState Normal { get; set; } = new();
    public GuiStyleState Hover { get; set; } = new();
    public GuiStyleState Active { get; set; } = new();
    public GuiStyleState OnNormal { get; set; } = new();
    public GuiStyleState OnHover { get; set; } = new();
    public GuiStyleState OnActive { get; set; } = new();
    /// <summary>Font size in GUI units (0 = the skin's default size).</summary>
    public int FontSize { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public RectOffset Padding { get; set; } = RectOffset.Zero;
    public bool WordWrap { get; set; }
    public bool Bold { get; set; }
    /// <summary>Without a background picture, the host draws its plain default look for the control.</summary>
    public bool DefaultLook { get; set; }

    /// <summary>A style with the same looks, for a second use.</summary>
    public GuiStyle Clone(string name) => new(name)
    {
        Normal = Normal, Hover = Hover, Active = Active, OnNormal = OnNormal, OnHover = OnHover, OnActive = OnActive,
        FontSize = FontSize, Alignment = Alignment, Padding = Padding, WordWrap = WordWrap, Bold = Bold, DefaultLook = DefaultLook,
    };

    /// <summary>A style that draws one picture in every state (and its pressed look when given).</summary>
    public static GuiStyle FromPictures(string name, Texture2D normal, Texture2D? hover = null, Texture2D? active = null,
        Texture2D? on = null)
    {
        var s = new GuiStyle(name);
        s.Normal.Background = normal;
        s.Hover.Background = hover ?? normal;
        s.Active.Background = active ?? hover ?? normal;
        s.OnNormal.Background = on ?? normal;
        s.OnHover.Background = on ?? hover ?? normal;
        s.OnActive.Background = on ?? active ?? normal;
        return s;
    }
}

/// <summary>A set of styles: the four standard ones and any number of named custom ones.</summary>
public sealed class GuiSkin
{
    private readonly Dictionary<string, GuiStyle> custom = new(StringComparer.Ordinal);

    public GuiSkin(string name = "skin")
    {
        Name = name;
        Box = new GuiStyle("box") { Alignment = TextAnchor.UpperCenter };
        Label = new GuiStyle("label") { Alignment = TextAnchor.UpperLeft };
        Button = new GuiStyle("button") { Alignment = TextAnchor.MiddleCenter };
        Toggle = new GuiStyle("toggle") { Alignment = TextAnchor.MiddleLeft };
    }

    public string Name { get; }
    public GuiStyle Box { get; set; }
    public GuiStyle Label { get; set; }
    public GuiStyle Button { get; set; }
    public GuiStyle Toggle { get; set; }
    /// <summary>The plain skin the GUI starts each pass with: default looks drawn by the host.</summary>
    public static GuiSkin CreateDefault()
    {
        var skin = new GuiSkin("default");
        skin.Box.DefaultLook = true;
        skin.Button.DefaultLook = true;
        skin.Toggle.DefaultLook = true;
        skin.Box.FontSize = skin.Label.FontSize = skin.Button.FontSize = skin.Toggle.FontSize = 14;
        return skin;
    }

    /// <summary>Font size used where a style says 0.</summary>
    public int DefaultFontSize { get; set; } = 16;

    public GuiSkin Add(GuiStyle style)
    {
        custom[style.Name] = style;
        return this;
    }

    public bool HasStyle(string name) => custom.ContainsKey(name) || name is "box" or "label" or "button" or "toggle";

    /// <summary>A style by name; an unknown name is a scene error.</summary>
    public GuiStyle GetStyle(string name)
    {
        if (custom.TryGetValue(name, out var s)) return s;
        return name switch
        {
            "box" => Box,
            "label" => Label,
            "button" => Button,
            "toggle" => Toggle,
            _ => throw new KeyNotFoundException($"GUI skin '{Name}' has no style \"{name}\""),
        };
    }

    public IEnumerable<GuiStyle> CustomStyles => custom.Values;
}
