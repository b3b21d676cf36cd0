using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests;

/// <summary>Pointer routing: clicks however short, and modal panels that take every pointer event.</summary>
public class UiPointerTests
{
    sealed class Board
    {
        public Button Behind = null!, Inside = null!, Later = null!;
        public SceneObject Dialog = null!;
        public int Downs, Ups;
    }

    /// <summary>
    /// A canvas with a button behind a dialog, a dialog (its own full-window backdrop and an OK button),
    /// and a second button created after the dialog in the same canvas, where it would normally be drawn over it.
    /// </summary>
    static (HeadlessHost host, Board b) Host(bool modal)
    {
        var b = new Board();
        var host = new HeadlessHost();
        host.App.Scenes.Register("Board", s =>
        {
            var ui = s.Create("Canvas");
            ui.Add<Canvas>();
            static Button Btn(Scene s, SceneObject parent, string name, Vector2 at)
            {
                var o = s.Create(name, parent);
                o.Add<RectTransform>().At(new Vector2(0.5f, 0.5f), at, new Vector2(200, 80));
                o.Add<Image>();
                return o.Add<Button>();
            }
            b.Behind = Btn(s, ui, "Behind", new Vector2(-300, 0));
            var pedal = s.Create("Pedal", ui);
            pedal.Add<RectTransform>().At(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(120, 120));
            pedal.Add<Image>();
            pedal.Add<EventTrigger>()
                .On(PointerEventType.PointerDown, _ => b.Downs++)
                .On(PointerEventType.PointerUp, _ => b.Ups++);
            b.Dialog = s.Create("Dialog", ui);
            b.Dialog.Add<RectTransform>().Stretch();
            b.Dialog.Add<Image>(i => i.Color = new Color(0, 0, 0, 0.6f));
            if (modal) b.Dialog.Add<Modal>();
            b.Inside = Btn(s, b.Dialog, "OK", new Vector2(0, -150));
            b.Dialog.SetActive(false);
            b.Later = Btn(s, ui, "Later", new Vector2(300, 0));
        });
        host.Load("Board");
        return (host, b);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_counts_whether_it_is_held_for_frames_or_over_between_two(bool shortClick)
    {
        var (host, b) = Host(modal: true);
        using var _ = host;
        if (shortClick) host.ShortClick("Behind"); else host.Click("Behind");
        Assert.Equal(1, b.Behind.ClickCount);
        // A short click while the button was still held from a long press: both clicks count.
        host.Input.MousePosition = host.ScreenPointOf("Behind");
        host.Input.SetMouseButton(0, true);
        host.Frames(2);
        host.Input.SetMouseButton(0, false);
        host.Input.Tap(0);
        host.Frames(3);
        Assert.Equal(3, b.Behind.ClickCount);
    }

    [Fact]
    public void Without_the_modal_mark_a_later_control_stays_live_over_the_dialog()
    {
        // The fault the mark mends: a control created after the dialog is drawn over it and takes clicks.
        var (host, b) = Host(modal: false);
        using var _ = host;
        b.Dialog.SetActive(true);
        host.Click("Later");
        Assert.Equal(1, b.Later.ClickCount);
        Assert.False(host.App.Ui.ModalOpen);
    }

    [Fact]
    public void A_modal_panel_takes_every_pointer_event_and_is_drawn_last()
    {
        var (host, b) = Host(modal: true);
        using var _ = host;
        b.Dialog.SetActive(true);
        host.Frame();
        Assert.True(host.App.Ui.ModalOpen);
        Assert.Same(b.Dialog, host.App.Ui.TopModal);
        foreach (var name in new[] { "Behind", "Later", "Pedal" }) host.Click(name);
        host.ShortClick("Later");
        Assert.Equal((0, 0, 0), (b.Behind.ClickCount, b.Later.ClickCount, b.Downs));
        // The dialog and its children are drawn after everything else in the canvas.
        var order = host.App.Ui.DrawOrder;
        int dialogAt = -1, laterAt = -1;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i].Owner == b.Dialog) dialogAt = i;
            if (order[i].Owner == b.Later.Owner) laterAt = i;
        }
        Assert.True(dialogAt > laterAt, "the dialog draws over the control created after it");
        host.Click("OK");
        Assert.Equal(1, b.Inside.ClickCount);
        b.Dialog.SetActive(false);
        host.Click("Later");
        Assert.Equal(1, b.Later.ClickCount);
        Assert.False(host.App.Ui.ModalOpen);
    }

    [Fact]
    public void A_press_held_when_a_modal_panel_opens_is_let_go()
    {
        var (host, b) = Host(modal: true);
        using var _ = host;
        host.PointerDown("Pedal");
        Assert.Equal((1, 0), (b.Downs, b.Ups));
        b.Dialog.SetActive(true);
        host.Frame();
        Assert.Equal((1, 1), (b.Downs, b.Ups));
        host.PointerUp();
        Assert.Equal(1, b.Ups);
    }
}
