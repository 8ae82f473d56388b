using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

public sealed partial class UI_Config
{
    /// <summary>Brings the profile's clocks and daily counters up to date: on the first frame and on every resume.</summary>
    public void FreshData()
    {
        // Setting the device clock back must not grant infinite power, so time away never counts below 0.
        var away = Math.Max(0, GetTimeDifference_Seconds(UserData.GetTodayTime("InfinitePower")));
        UserData.SetInfinitePower(UserData.AtLeastZero(UserData.GetInfinitePower() - away));

        if (!UserData.IsPassDay()) return;
        UserData.SetFreeRelive(StaticData.freeReliveNum);
        UserData.AddLoginDays();
        UserData.SetFreeDrawGoldNum(0);
        UserData.SetFirstGame();
        // Sent from here, so the first launch reports it whichever component runs its first frame first.
        if (UserData.IsFirstGame()) StatisticData.instance?.OnStatistic_FirstEvent("Game");
        UserData.SetIsSign(0);
        UserData.AddContinuousLoginDays();
        SignInCalendar.OnNewDay();
        UserData.SetToday();
    }

    /// <summary>The very first start on this device stamps the power clock once.</summary>
    public void OnInit_FirstLogin()
    {
        if (UserData.GetFirstLoginGame() != 0) return;
        UserData.SetTodayTime("power");
        UserData.SetFirstLoginGame();
    }

    /// <summary>Counts infinite power down by the frame's game time; runs every frame, also at 0.</summary>
    public void OnUpdate_InfinitePower() =>
        UserData.SetInfinitePower(UserData.AtLeastZero(UserData.GetInfinitePower() - Time.deltaTime));

    /// <summary>Adds the accumulated time to the profile once it reaches a second; that step's own time is dropped.</summary>
    public void OnFixedUpdate_OnlineTime()
    {
        if (time >= 1f)
        {
            UserData.SetOnlineTime(UserData.GetOnlineTime() + time);
            time = 0f;
        }
        else
        {
            time += Time.fixedDeltaTime;
        }
    }

    /// <summary>Coming back from the background catches the profile up.</summary>
    public void OnResume() => FreshData();
}
