using System.Numerics;
using Engine;
using Game.Social;
using ChatSocket = BVSocketIO.BVNetworking.BVSocketIO;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The chat window's content (the global room on the left, the clan room on the right) and the
/// chat socket that fills it. The socket sits outside the panel so it keeps listening while the
/// panel is hidden.
/// </summary>
public static class ChatWindow
{
    private static readonly Color Ink = Color.FromHex("#4a2a12");

    /// <summary>Fills the chat panel's window and adds the socket beside the scene's other roots.</summary>
    /// <param name="address">The chat server; empty leaves the socket unconnected.</param>
    public static ChatSocket Build(UI_Panel_Chat chat, string address)
    {
        var window = chat.panel_chat ?? throw new InvalidOperationException("The chat panel has no window.");
        if (window.FindChild("Message") is { } standIn)
        {
            standIn.SetActive(false);
        }

        var socket = new SceneObject(chat.Runtime, "BVSocketIO").AddComponent<ChatSocket>();
        Fill(window, socket);
        socket.url = address;
        socket.autoConnect = address.Length > 0;
        return socket;
    }

    /// <summary>Builds the two rooms' views into <paramref name="window"/> and hands them to <paramref name="socket"/>.</summary>
    public static void Fill(SceneObject window, ChatSocket socket)
    {
        var (globalField, globalScroll, globalText, globalFit) = Room(window, "Global", "World", -300);
        socket.inputFieldGlobal = globalField;
        socket.scrollRectGlobal = globalScroll;
        socket.rtGlobal = globalScroll.Content;
        socket.textContentGlobal = globalText;
        socket.csfGlobal = globalFit;

        var (clanField, clanScroll, clanText, clanFit) = Room(window, "Clan", "Clan", 300);
        socket.inputFieldClan = clanField;
        socket.scrollRectLocal = clanScroll;
        socket.rtLocal = clanScroll.Content;
        socket.textContentClan = clanText;
        socket.csfLocal = clanFit;
    }

    private static (UiInputField Field, UiScrollView Scroll, UiText Text, UiLayoutElement Fit) Room(SceneObject window, string name, string caption, float x)
    {
        var title = Ui.CreateText(window, "Caption" + name, caption, 36, Ink);
        title.Rect.Place(UiAnchor.UpperCenter, new Vector2(x, -120), new Vector2(540, 50));
        title.Bold = true;

        var scroll = Ui.CreateScrollView(window, "ScrollRect" + name, new Vector2(540, 420));
        scroll.Rect.Place(UiAnchor.UpperCenter, new Vector2(x, -180), new Vector2(540, 420));
        var text = Ui.CreateText(scroll.Content!.Owner, "TextContent" + name, string.Empty, 28, Color.White, UiAnchor.UpperLeft, new Vector2(520, 0));
        text.Wrap = true;
        text.VerticalOverflow = UiTextOverflow.Overflow;
        var fit = text.AddComponent<UiLayoutElement>();
        fit.PreferredHeight = 0;
        if (scroll.Content.GetComponent<UiVerticalLayout>() is { } list)
        {
            // the text's height is what its fitter says, so the list grows with the lines
            list.ControlChildHeight = true;
            list.Padding = new UiPadding(14, 14, 10, 10);
        }

        var field = Ui.CreateInputField(window, "InputField" + name, "Type a message", characterLimit: 200, size: new Vector2(540, 80));
        field.Rect.Place(UiAnchor.UpperCenter, new Vector2(x, -620), new Vector2(540, 80));
        return (field, scroll, text, fit);
    }
}
