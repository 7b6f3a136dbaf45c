/*
 * Chooses where a text command's string sits horizontally within its rectangle.
 */
namespace Brookhaul.Engine.Ui;

public enum TextAlign { Left, Center, Right }
