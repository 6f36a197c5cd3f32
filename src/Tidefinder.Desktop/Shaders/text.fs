#version 330

// Glyphs from the game's font atlas, with an outline and a drop shadow. The atlas is read from its red
// channel: a one-channel atlas has nothing else, and a white premultiplied one holds its alpha there
// too. With a distance-field atlas the texel's value is the distance to the glyph's edge (0.5 on the
// edge, rising inside) spread over _Range base-size pixels; the fill, the outline (a second threshold
// _Outline base pixels further out) and the shadow (the outlined shape sampled again, _Shadow base
// pixels up and left, so it falls down and right) are all cut from the same texels, smoothed over one
// screen pixel at any label size.
// With a coverage atlas (_Range 0) the value is plain coverage: fill and shadow only.
//
// The vertex colour is the fill, premultiplied by alpha; its alpha fades outline and shadow too.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform float _Range;
uniform float _Outline;
uniform float _OutlineR;
uniform float _OutlineG;
uniform float _OutlineB;
uniform float _Shadow;
uniform float _ShadowAlpha;

out vec4 finalColor;

void main()
{
    vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
    vec2 shadowUv = fragTexCoord - vec2(_Shadow) * texel;
    float distance = texture(texture0, fragTexCoord).r;
    float shadowDistance = texture(texture0, shadowUv).r;

    float fill;
    float outline;
    float shadow;
    if (_Range > 0.0)
    {
        float smoothing = max(fwidth(distance) * 0.75, 1e-4);
        float outer = 0.5 - max(_Outline, 0.0) / _Range;
        fill = smoothstep(0.5 - smoothing, 0.5 + smoothing, distance);
        outline = smoothstep(outer - smoothing, outer + smoothing, distance);
        shadow = smoothstep(outer - smoothing * 2.0, outer + smoothing * 2.0, shadowDistance);
    }
    else
    {
        fill = distance;
        outline = distance;
        shadow = shadowDistance;
    }

    float fade = fragColor.a;
    vec4 body = fragColor * fill;
    vec4 rim = vec4(vec3(_OutlineR, _OutlineG, _OutlineB), 1.0) * outline * fade;
    vec4 drop = vec4(0.0, 0.0, 0.0, 1.0) * shadow * clamp(_ShadowAlpha, 0.0, 1.0) * fade;

    vec4 under = rim + drop * (1.0 - rim.a);
    finalColor = (body + under * (1.0 - body.a)) * colDiffuse;
}
