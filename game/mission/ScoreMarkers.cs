using Hoverhawk.Platform;

namespace Hoverhawk.Game;

// Score markers: each changes the live counter of its class once, at its own first frame
// (again each time the object pool manager hands its copy out). They leave their own
// object alone. Without a counter of their class in the level they count nothing.

/// <summary>Counts one target up on the <see cref="Instance_UI_Canvas"/>.</summary>
public class Instance_UI_Score : Behaviour
{
    public override void FirstFrame() => Counters.Live(Instance_UI_Canvas.instance, this)?.addScore();
}

/// <summary>Counts one target up on the <see cref="Instance_UI_Canvas"/>, then plays its sound.</summary>
public class Instance_UI_ScoreAudio : Behaviour
{
    public AudioSource? audioSource;

    public override void FirstFrame()
    {
        Counters.Live(Instance_UI_Canvas.instance, this)?.addScore();
        if (audioSource.Alive()) audioSource.Play();
    }
}

/// <summary>Counts one target down on the <see cref="Instance_UI_Canvas"/>.</summary>
public class takeScore : Behaviour
{
    public override void FirstFrame() => Counters.Live(Instance_UI_Canvas.instance, this)?.takeScore();
}

/// <summary>Counts one terrorist down on the <see cref="Instance_UI_Canvas_Count_Up_Down"/>.</summary>
public class Instance_UI_Score_Down : Behaviour
{
    public override void FirstFrame() => Counters.Live(Instance_UI_Canvas_Count_Up_Down.instance, this)?.findPage();
}

/// <summary>Counts one up on the <see cref="Instance_UI_Canvas_Count_Up_Down"/> without testing the goal.</summary>
public class Instance_UI_Score_Up : Behaviour
{
    public override void FirstFrame() => Counters.Live(Instance_UI_Canvas_Count_Up_Down.instance, this)?.findPage_Add();
}

/// <summary>Counts one up on the score line <see cref="Instance_UI_Canvas_Count_Up_Down1"/> without testing the goal.</summary>
public class Instance_UI_Score_Up1 : Behaviour
{
    public override void FirstFrame() => Counters.Live(Instance_UI_Canvas_Count_Up_Down1.instance, this)?.findPage_Add();
}

/// <summary>Counts one loss on the <see cref="DeadPlayerUi"/>.</summary>
public class D_ : Behaviour
{
    public override void FirstFrame() => Counters.Live(DeadPlayerUi.instance, this)?.findPayer();
}
