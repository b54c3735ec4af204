using System.Numerics;
using Mergefield.Desktop.Ads;
using Mergefield.Desktop.Startup;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Input;
using Mergefield.Simulation;

namespace Mergefield.Desktop;

/// <summary>
/// The bot's seat at the window: each of its steps is one of the window's world steps, and every few steps the frame
/// is drawn by the real renderer and shown. Its hand is the window's mouse, so the advert's close button and the
/// game's pointer hear it as they hear a player's.
/// </summary>
internal sealed class WindowSeat(WindowFrame frame, ScriptedPointer hand, int stepsPerFrame, BattleWarmup? warmup) : IPlaySeat, IAdvertScreen
{
    private int _stepsThisFrame;

    public World World => frame.World;
    public ScriptedPointer Hand => hand;
    public IAdvertScreen Advert => this;

    public void Step()
    {
        // The advert hears the hand before every step: a press and its release may fall in one drawn frame.
        if (_stepsThisFrame == 0) frame.Read();
        else frame.ReadAdvert();
        frame.Steps.Run(1);
        if (++_stepsThisFrame < stepsPerFrame) return;
        _stepsThisFrame = 0;
        warmup?.WatchPlayer();
        frame.Draw();
        frame.Show();
        if (frame.CloseRequested) throw new WindowClosedException();
    }

    private HouseAdPresenter Presenter => frame.Presenter;
    public bool IsShowing => Presenter.IsShowing;
    public int Opened => Presenter.Opened;

    public Vector2? CloseButton
    {
        get
        {
            if (!Presenter.IsShowing || Presenter.Remaining > 0f) return null;
            var area = frame.Area;
            var close = HouseAdPresenter.Layout.For(area).Close;
            return new Vector2(close.X + close.Width / 2f - area.X, close.Y + close.Height / 2f - area.Y);
        }
    }
}

/// <summary>The window was closed while the bot played.</summary>
internal sealed class WindowClosedException() : Exception("the window was closed");
