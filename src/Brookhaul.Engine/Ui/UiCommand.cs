using Brookhaul.Engine.Meshes;

namespace Brookhaul.Engine.Ui;

public enum UiCommandKind { Rect, RectOutline, Text, Circle, Image, ClipBegin, ClipEnd }

/// <summary>One thing to draw, in window pixels; the backend turns the list into draw calls.</summary>
public readonly record struct UiCommand(UiCommandKind Kind, UiRect Rect, Color32 Color, float Radius = 0f,
    float Thickness = 0f, string? Text = null, float FontSize = 0f, TextAlign Align = TextAlign.Left, Sprite? Sprite = null);
