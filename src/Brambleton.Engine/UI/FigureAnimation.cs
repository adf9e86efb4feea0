namespace Brambleton.Engine;

/// <summary>A looping animation of a figure: the pose of part <c>i</c> at time <c>t</c> seconds.</summary>
public delegate PartPose FigureAnimation(int partIndex, string partName, float time);
