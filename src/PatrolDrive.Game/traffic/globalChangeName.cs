using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>On the "Ways" object: numbers and names every way and point of the network.</summary>
public sealed class globalChangeName : Behaviour
{
    public int countWaypoints;

    /// <summary>Way k (from 1) becomes "wk"; its point j "wkwj" with holderId k and id j.</summary>
    public void ChangeNames()
    {
        countWaypoints = 0;
        for (int k = 0; k < transform.childCount; k++)
        {
            var way = transform.GetChild(k);
            way.gameObject.name = "w" + (k + 1);
            for (int j = 0; j < way.childCount; j++)
            {
                var point = way.GetChild(j);
                countWaypoints++;
                point.gameObject.name = way.gameObject.name + "w" + (j + 1);
                var wp = point.gameObject.GetComponent<Waypoint>();
                if (wp == null) continue;
                wp.holderId = k + 1;
                wp.id = j + 1;
            }
        }
    }
}
