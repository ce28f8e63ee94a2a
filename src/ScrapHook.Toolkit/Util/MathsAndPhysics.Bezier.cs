using System.Numerics;
using ScrapHook.Platform;

namespace ScrapHook.Toolkit.Util;

public static partial class MathsAndPhysics
{
    /// <summary>Samples a Bézier curve of up to 17 control points (degree 16, the size of the factorial table).</summary>
    public static class BezierCurve
    {
        public const int MaxDegree = 16;

        public const string TooManyPointsMessage =
            "You have used more than 16 control points. The maximum control points allowed is 16.";

        /// <summary>n! for n = 0 to 16, in single precision.</summary>
        public static readonly float[] Factorial = BuildFactorials();

        public static float Binomial(int n, int i) => Factorial[n] / (Factorial[i] * Factorial[n - i]);

        public static float Bernstein(int n, int i, float t) =>
            MathF.Pow(t, i) * MathF.Pow(1f - t, n - i) * Binomial(n, i);

        /// <summary>Samples at t = 0, interval, 2 interval ... up to interval + 1 (so past 1 when the interval does not
        /// divide it). An interval of 0 or less answers the two end points.</summary>
        public static List<Vector3> PointList3(List<Vector3> controlPoints, float interval)
        {
            CheckPointCount(controlPoints);
            if (!(interval > 0f))
                return EndPoints(controlPoints);
            var points = new List<Vector3>();
            for (float t = 0f; t <= interval + 1f - 0.0001f; t += interval)
                points.Add(Sample(controlPoints, t));
            return points;
        }

        /// <summary>Samples at t = 0, 1/count, 2/count ... while t is below 1. A count below 1 answers the two end points.</summary>
        public static List<Vector3> PointList3(List<Vector3> controlPoints, int pointsCount)
        {
            CheckPointCount(controlPoints);
            if (pointsCount < 1)
                return EndPoints(controlPoints);
            float step = 1f / pointsCount;
            var points = new List<Vector3>(pointsCount);
            for (float t = 0f; t < 1f; t += step)
                points.Add(Sample(controlPoints, t));
            return points;
        }

        private static Vector3 Sample(List<Vector3> controlPoints, float t)
        {
            int n = controlPoints.Count - 1;
            Vector3 sum = Vector3.Zero;
            for (int i = 0; i <= n; i++)
                sum += Bernstein(n, i, t) * controlPoints[i];
            return sum;
        }

        // More than 17 points would overrun the factorial table: the list is cut to its first 16, as announced.
        private static void CheckPointCount(List<Vector3> controlPoints)
        {
            if (controlPoints.Count - 1 <= MaxDegree)
                return;
            Engine.Current?.Log.Info(TooManyPointsMessage);
            controlPoints.RemoveRange(MaxDegree, controlPoints.Count - MaxDegree);
        }

        private static List<Vector3> EndPoints(List<Vector3> controlPoints)
        {
            Engine.Current?.Log.Info("Bezier sampling needs a positive interval and at least one point; answering the end points");
            return controlPoints.Count == 0 ? [] : [controlPoints[0], controlPoints[^1]];
        }

        private static float[] BuildFactorials()
        {
            var table = new float[MaxDegree + 1];
            double f = 1;
            for (int n = 0; n <= MaxDegree; n++)
            {
                if (n > 0)
                    f *= n;
                table[n] = (float)f;
            }
            return table;
        }
    }
}
