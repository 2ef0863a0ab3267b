/*
 * Checks on one sample offer that track ids are collected and that bundled media sections end up
 * with the same ICE login.
 */
using Pralix.Media;

namespace Pralix.Tests.Media;

public class SessionDescriptionTests
{
    /// <summary>
    /// The group names v before a, though a's section comes first, so "first" is v's login. Section
    /// d is outside the bundle and must keep "apart".
    /// </summary>
    private static readonly string Offer = """
        v=0
        a=group:BUNDLE v a
        m=audio 9 UDP/TLS/RTP/SAVPF 111
        a=mid:a
        a=ice-ufrag:second
        a=ice-pwd:second-password
        a=ssrc:1 cname:robot
        a=ssrc:1 msid:stream microphone
        m=video 9 UDP/TLS/RTP/SAVPF 96
        a=mid:v
        a=ice-ufrag:first
        a=ice-pwd:first-password
        a=msid:stream camera
        a=ssrc:2 msid:stream camera
        m=application 9 UDP/DTLS/SCTP webrtc-datachannel
        a=mid:d
        a=ice-ufrag:apart

        """.ReplaceLineEndings("\r\n");

    /// <summary>
    /// The microphone is named only on an ssrc line; the camera is named in both places and must
    /// appear once.
    /// </summary>
    [Fact]
    public void Track_ids_are_found_in_either_place() =>
        Assert.Equal(["camera", "microphone"], new SessionDescription(Offer).TrackIds);

    [Fact]
    public void Bundled_lines_take_the_login_of_the_bundle_s_first() =>
        Assert.Equal(Offer.Replace("second", "first"), new SessionDescription(Offer).WithOneLoginPerBundle());
}
