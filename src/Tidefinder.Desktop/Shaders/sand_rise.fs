#version 330

// Something rising out of the sand. _Offset is how far the sprite is sunk, as a fraction of its own
// height: 0 stands fully risen, 1 is fully buried. The picture is drawn that far down inside its own
// quad, and whatever would fall below the quad's bottom edge (the sand line) is never drawn, so the
// sprite looks cut off by the sand rather than sliding over it. While it is sunk, damp sand clings to
// the band just above the sand line, fading as it rises clear.
//
// Textures and vertex colours arrive premultiplied by alpha, and so does the output.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

// The item's picture inside its texture (u0, v0, u1, v1), v growing downwards.
uniform vec4 uvRect;
uniform float _Offset;

out vec4 finalColor;

const vec3 DampSand = vec3(0.70, 0.55, 0.34);
const float DampBand = 0.14;
const float DampStrength = 0.55;

void main()
{
    float height = uvRect.w - uvRect.y;
    float v = fragTexCoord.y - _Offset * height;

    // Where along the picture this texel is: outside [0, 1] lies above the sunk sprite's top edge
    // (or, for a negative offset, below a raised one's bottom): nothing of the sprite is there.
    float along = (v - uvRect.y) / height;
    if (along < 0.0 || along > 1.0)
    {
        discard;
    }

    vec4 texel = texture(texture0, vec2(fragTexCoord.x, v));

    // 0 on the sand line, 1 at the top of the quad.
    float aboveSand = (uvRect.w - fragTexCoord.y) / height;
    float sunk = clamp(_Offset * 4.0, 0.0, 1.0);
    float damp = (1.0 - smoothstep(0.0, DampBand, aboveSand)) * sunk * DampStrength;
    texel.rgb = mix(texel.rgb, DampSand * texel.a, damp);

    finalColor = texel * fragColor * colDiffuse;
}
