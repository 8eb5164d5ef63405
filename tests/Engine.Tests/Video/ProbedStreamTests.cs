/*
 * Feeds ProbedStream.Parse JSON answers describing a video stream and checks the values it
 * extracts, or the error it raises when there is no usable picture.
 */
namespace Engine.Tests.Video;

public class ProbedStreamTests
{
    [Theory]
    [InlineData("""{"streams":[{"width":1080,"height":1920,"codec_name":"h264","avg_frame_rate":"30000/1001","r_frame_rate":"30/1"}],"format":{"duration":"12.5"}}""", 1080, 1920, 29.97, 0, 12.5)]
    [InlineData("""{"streams":[{"width":640,"height":360,"avg_frame_rate":"0/0","r_frame_rate":"25/1","side_data_list":[{"rotation":-90}]}]}""", 640, 360, double.NaN, -90, 0)]
    [InlineData("""{"streams":[{"width":640,"height":360,"tags":{"rotate":"270"}}],"format":{"duration":"N/A"}}""", 640, 360, double.NaN, 270, 0)]
    public void The_answer_gives_size_rate_rotation_and_length(string json, int width, int height, double averageRate, int rotation, double seconds)
    {
        var stream = ProbedStream.Parse(json);

        Assert.Equal((width, height, rotation), (stream.Width, stream.Height, stream.Rotation));
        Assert.Equal(averageRate, stream.AverageFrameRate, 2);
        Assert.Equal(seconds, stream.Duration.TotalSeconds, 3);
    }

    [Theory]
    [InlineData("""{"streams":[]}""", "no video stream")]
    [InlineData("""{"streams":[{"width":0,"height":360}]}""", "no picture size")]
    [InlineData("""{"streams":[{"width":"wide","height":360}]}""", "no picture size")]
    [InlineData("""[1, 2]""", "no video stream")]
    [InlineData("""{"streams": [""", "cannot be read")]
    public void An_answer_without_a_picture_is_invalid_data(string json, string reason)
    {
        // Assert.Throws accepts only this exact type, so a JSON parser's own exception escaping on
        // the truncated text would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => ProbedStream.Parse(json));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
