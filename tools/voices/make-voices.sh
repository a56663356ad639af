#!/usr/bin/env bash
# Regenerates every voice clip of the content pack and content/catalogue/voices.json.
#
#   tools/voices/make-voices.sh [CONTENT_DIR]      (default: <repo>/content)
#
# Needs espeak-ng and sox with its Ogg Vorbis handler (Debian: espeak-ng sox libsox-fmt-all).
# Output is deterministic: espeak-ng is, and sox runs with -R (fixed random seeds, so dither,
# noise and the Ogg stream serial number repeat from run to run).
#
# The clock plays the time clips back to back with fixed waits between their starts. A time clip
# must end before the next one starts (the run fails otherwise), and it should fill its wait up
# to a short breath, so that the clips run together into one sentence: each time clip is spoken
# at the speaking rate that makes it end about a breath before the next clip starts, and the run
# fails if a clip still leaves a pause that would be heard as a break in the sentence.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
content="${1:-$root/content}"

missing=()
command -v espeak-ng >/dev/null 2>&1 || missing+=(espeak-ng)
command -v sox >/dev/null 2>&1 || missing+=(sox)
command -v soxi >/dev/null 2>&1 || missing+=(soxi)
if ((${#missing[@]} == 0)); then
    formats="$(sox -h 2>&1 || true)"
    [[ "$formats" == *" vorbis"* ]] || missing+=(libsox-fmt-all)
fi
if ((${#missing[@]} > 0)); then
    echo "make-voices: missing ${missing[*]}; install with: apt-get install espeak-ng sox libsox-fmt-all" >&2
    exit 1
fi
ja_voices="$(espeak-ng --voices=ja 2>&1 || true)"
if [[ "$ja_voices" != *" ja "* ]]; then
    echo "make-voices: espeak-ng has no Japanese voice (package espeak-ng-data)" >&2
    exit 1
fi

work="$(mktemp -d)"
trap 'rm -rf -- "$work"' EXIT

# ---- the four voices ------------------------------------------------------------------------
# espeak-ng variant, pitch (-p 0..99), speed (-s words per minute), then a sox speed factor:
# playing the synthesised voice a little faster raises pitch and formants together, which is
# what makes these voices sound young rather than like a pitched-up adult.
voice=(ja+f2 ja+f4 ja+f5 ja+m3)
pitch=(80 65 85 95)
rate=(150 135 165 145)
# Starting rate of the time clips; each clip then moves from it to fill its wait, but never
# further than these bounds, so a character keeps its pace from word to word.
time_rate=(160 150 170 160)
lift=(1.12 1.12 1.26 1.22)
time_slowest=0.7  # times time_rate
time_fastest=1.4

# Every clip is brought to the same loudness so no character is louder than another.
target_rms=-18    # dBFS
peak_ceiling=-1.5 # dBFS; the Vorbis encoder may overshoot a little
margin=0.04       # seconds: a time clip ends at least this long before the next one starts
breath=0.10       # seconds: aimed gap between a time clip's end and the next clip's start
breath_low=0.05   # report range of the gap
breath_high=0.20
gap_max=0.45      # seconds: a longer gap inside a reading is heard as a break; the run fails

# ---- the time clips -------------------------------------------------------------------------
# Index layout read by the clock: 0 morning, 1 afternoon, 2-12 hours 1-11, 13 hour 12,
# 14-18 tens followed by a ones digit, 19 on the hour, 20-28 ones 1-9, 29-33 whole tens,
# 34 closing phrase (per character). Written in kana: espeak-ng does not read these kanji.
# The morning/afternoon clip opens the sentence with a lead-in of the character's own (below),
# and the whole tens say "ちょうど" too: both words alone are far shorter than their waits.
time_text=(
    "" ""
    いちじ にじ さんじ よじ ごじ ろくじ しちじ はちじ くじ じゅうじ じゅういちじ じゅうにじ
    じゅう にじゅう さんじゅう よんじゅう ごじゅう
    ちょうど
    いっぷん にふん さんぷん よんぷん ごふん ろっぷん ななふん はっぷん きゅうふん
    "じゅっぷん ちょうど" "にじゅっぷん ちょうど" "さんじゅっぷん ちょうど" "よんじゅっぷん ちょうど"
    "ごじゅっぷん ちょうど"
    ""
)
# Seconds from the start of each clip to the start of whatever the clock plays next.
time_wait=(
    1.4 1.4
    0.7 0.5 0.7 0.5 0.5 0.7 0.7 0.7 0.5 0.7 0.9 0.9
    0.5 0.6 0.7 0.7 0.6
    0.7
    0.6 0.6 0.7 0.7 0.6 0.6 0.7 0.7 0.7
    1.0 1.0 1.0 1.0 1.0
    1.0
)
morning=("いまはね、ごぜん" "ただいま、ごぜん" "えっとね、いまは ごぜん" "いいか、いまは ごぜん")
afternoon=("いまはね、ごご" "ただいま、ごご" "えっとね、いまは ごご" "いいか、いまは ごご")
closing=(だよ です だね だぞ)

alarm_max=4.0
touch_max=2.5
birthday_max=4.0

alarm0=("おはよう！あさだよ、おきて！" "じかんだよー！はやくおきて！" "ねぼすけさん、おきるじかんだよ！"
        "ほらほら、もうあさだよ！" "おきないと、ちこくしちゃうよ！")
alarm1=("おはようございます。あさですよ" "そろそろ、おきるじかんですよ" "おきてください、あさですよ"
        "きょうも いちにち、がんばりましょう" "めざましの じかんです。おきてくださいね")
alarm2=("あさだよー！おきて、おきて！" "おはよー！いい てんきだよ！" "はやくおきないと、おいてっちゃうよ！"
        "ほら、おひさまが でてるよ！" "おきて！きょうも げんきに いこう！")
alarm3=("おーい、あさだぞ！おきろー！" "いつまで ねてるんだ？おきろよ！" "じかんだぞ！ほら、おきて！"
        "おはよう！きょうも いくぞ！" "ちこくするぞー！はやく、はやく！")

touch0=("わっ！" "くすぐったいよ！" "えへへ" "なあに？" "もう、びっくりした！")
touch1=("きゃっ！" "くすぐったいです" "ふふっ" "どうしましたか？" "あっ、そこは だめです")
touch2=("ひゃっ！" "くすぐったーい！" "あはは！" "なになに？" "いたずらは だめだよー！")
touch3=("うわっ！" "くすぐったいって！" "へへっ" "なんだよー" "こら、やめろって！")

birthday=("おたんじょうび、おめでとう！" "おたんじょうび、おめでとうございます！"
          "おたんじょうび おめでとー！" "たんじょうび、おめでとう！")

# ---- helpers --------------------------------------------------------------------------------
# stat_of FILE KEY: one value of `sox -n stats` (e.g. "RMS lev dB", "Pk lev dB").
stat_of() {
    sox "$1" -n stats 2>&1 | awk -v key="$2" 'index($0, key) == 1 { print $NF; exit }'
}

# gt A B: true when the decimal A is greater than B.
gt() { awk -v a="$1" -v b="$2" 'BEGIN { exit !(a > b) }'; }

# synth CHAR WPM TEXT OUT: TEXT in the character's voice at WPM words per minute, leading and
# trailing silence trimmed, lifted and resampled to 44.1 kHz mono.
synth() {
    local c="$1" wpm="$2" text="$3" out="$4"
    local raw="$work/raw.wav"
    printf '%s\n' "$text" >"$work/text.txt"
    espeak-ng -v "${voice[$c]}" -p "${pitch[$c]}" -s "$wpm" -f "$work/text.txt" -w "$raw"
    sox -R "$raw" -c 1 "$out" gain -3 \
        silence 1 0.02 -45d reverse silence 1 0.02 -45d reverse \
        speed "${lift[$c]}" rate -v 44100
}

# finish IN TEXT LIMIT OUT NOTE: fits IN into LIMIT seconds (tempo, pitch kept), levels and
# encodes it into OUT (.ogg or .wav) and fails if OUT is still longer than LIMIT.
finish() {
    local in="$1" text="$2" limit="$3" out="$4" note="$5"
    local fitted="$work/fitted.wav"

    local dur factor=1
    dur="$(soxi -D "$in")"
    if gt "$dur" "$limit"; then
        factor="$(awk -v d="$dur" -v l="$limit" 'BEGIN { printf "%.4f", d / l * 1.02 }')"
        if gt "$factor" 1.8; then
            echo "make-voices: \"$text\" lasts ${dur}s, cannot be fitted into ${limit}s" >&2
            exit 1
        fi
        sox -R "$in" "$fitted" tempo -s "$factor"
    else
        cp -- "$in" "$fitted"
    fi

    local rms pk gain
    rms="$(stat_of "$fitted" "RMS lev dB")"
    pk="$(stat_of "$fitted" "Pk lev dB")"
    gain="$(awk -v r="$rms" -v p="$pk" -v t="$target_rms" -v c="$peak_ceiling" \
        'BEGIN { g = t - r; if (p + g > c) g = c - p; printf "%.2f", g }')"

    if [[ "$out" == *.ogg ]]; then
        sox -R "$fitted" -C 3 "$out" gain "$gain" fade t 0.005 -0 0.04
    else
        sox -R "$fitted" -b 16 "$out" gain "$gain" fade t 0.005 -0 0.04
    fi

    local final
    final="$(soxi -D "$out")"
    if gt "$final" "$limit"; then
        echo "make-voices: $out lasts ${final}s, its slot allows ${limit}s" >&2
        exit 1
    fi
    printf '%-22s %6.3fs of %5.2fs  tempo %-6s %-16s %s\n' "${out##*/}" "$final" "$limit" "$factor" "$note" "$text"
}

# make_clip CHAR WPM TEXT LIMIT OUT: TEXT in the character's voice into OUT, no longer than
# LIMIT seconds.
make_clip() {
    local c="$1" wpm="$2" text="$3" limit="$4" out="$5"
    synth "$c" "$wpm" "$text" "$work/shaped.wav"
    finish "$work/shaped.wav" "$text" "$limit" "$out" ""
}

# make_time_clip CHAR TEXT WAIT OUT: a time clip that ends about a breath before WAIT. The
# speaking rate is scaled towards the aimed length (espeak-ng's length is close to, not exactly,
# inversely proportional to it) within the character's bounds, then a tempo change of a few per
# cent trims the rest. A clip already at the slowest rate is left short rather than stretched
# further: a slower tempo smears the voice.
make_time_clip() {
    local c="$1" text="$2" wait="$3" out="$4"
    local shaped="$work/shaped.wav" tuned="$work/tuned.wav"
    local aim lo hi wpm next dur try
    aim="$(awk -v w="$wait" -v b="$breath" 'BEGIN { printf "%.3f", w - b }')"
    lo="$(awk -v r="${time_rate[$c]}" -v f="$time_slowest" 'BEGIN { printf "%d", r * f + 0.5 }')"
    hi="$(awk -v r="${time_rate[$c]}" -v f="$time_fastest" 'BEGIN { printf "%d", r * f + 0.5 }')"
    wpm="${time_rate[$c]}"
    for try in 1 2 3 4; do
        synth "$c" "$wpm" "$text" "$shaped"
        dur="$(soxi -D "$shaped")"
        next="$(awk -v w="$wpm" -v d="$dur" -v a="$aim" -v lo="$lo" -v hi="$hi" \
            'BEGIN { n = int(w * d / a + 0.5); if (n < lo) n = lo; if (n > hi) n = hi; print n }')"
        [[ "$next" != "$wpm" ]] || break
        wpm="$next"
    done

    local factor
    factor="$(awk -v d="$dur" -v a="$aim" 'BEGIN { f = d / a; if (f < 0.97) f = 0.97; printf "%.4f", f }')"
    if gt "$factor" 1.005 || gt 0.995 "$factor"; then
        sox -R "$shaped" "$tuned" tempo -s "$factor"
    else
        cp -- "$shaped" "$tuned"
    fi
    local limit
    limit="$(awk -v w="$wait" -v m="$margin" 'BEGIN { printf "%.3f", w - m }')"
    finish "$tuned" "$text" "$limit" "$out" "${wpm}wpm x$factor"
}

# make_shutter OUT: a short mechanical camera shutter, two noise clicks over a low thump.
make_shutter() {
    local out="$1"
    local fmt=(-r 44100 -c 1 -b 16)
    sox -R -n "${fmt[@]}" "$work/open.wav" synth 0.030 whitenoise \
        gain -8 highpass 2500 fade q 0.001 0.030 0.027 gain -4
    sox -R -n "${fmt[@]}" "$work/slap.wav" synth 0.070 pinknoise \
        gain -8 bandpass 1400 1.2q fade q 0.002 0.070 0.065 pad 0.065
    sox -R -n "${fmt[@]}" "$work/thump.wav" synth 0.060 sine 160 \
        fade q 0.002 0.060 0.055 gain -6 pad 0.066
    sox -R -m "$work/open.wav" "$work/slap.wav" "$work/thump.wav" "$work/mix.wav"
    sox -R "$work/mix.wav" -b 16 "$out" norm -3 pad 0 0.02
}

# ---- build ----------------------------------------------------------------------------------
voices_dir="$content/voices"
catalogue_dir="$content/catalogue"
mkdir -p -- "$catalogue_dir"
for c in 0 1 2 3; do
    mkdir -p -- "$voices_dir/c$c"
    rm -f -- "$voices_dir/c$c"/*.ogg "$voices_dir/c$c"/*.wav
done

json="$work/voices.json"
{
    printf '{\n  "characters": [\n'
} >"$json"

for c in 0 1 2 3; do
    dir="$voices_dir/c$c"
    time_paths=() alarm_paths=() touch_paths=()

    for i in "${!time_text[@]}"; do
        case "$i" in
            0) text="${morning[$c]}" ;;
            1) text="${afternoon[$c]}" ;;
            $((${#time_text[@]} - 1))) text="${closing[$c]}" ;;
            *) text="${time_text[$i]}" ;;
        esac
        name="$(printf 'c%d_time_%02d.ogg' "$c" "$i")"
        if ((i == ${#time_text[@]} - 1)); then
            # The closing phrase ends the sentence: spoken at the character's own pace.
            limit="$(awk -v w="${time_wait[$i]}" -v m="$margin" 'BEGIN { printf "%.3f", w - m }')"
            make_clip "$c" "${time_rate[$c]}" "$text" "$limit" "$dir/$name"
        else
            make_time_clip "$c" "$text" "${time_wait[$i]}" "$dir/$name"
        fi
        time_paths+=("voices/c$c/$name")
    done

    declare -n lines="alarm$c"
    for i in "${!lines[@]}"; do
        name="c${c}_alarm_$((i + 1)).ogg"
        make_clip "$c" "${rate[$c]}" "${lines[$i]}" "$alarm_max" "$dir/$name"
        alarm_paths+=("voices/c$c/$name")
    done
    unset -n lines

    declare -n lines="touch$c"
    for i in "${!lines[@]}"; do
        name="c${c}_touch_$i.ogg"
        make_clip "$c" "${rate[$c]}" "${lines[$i]}" "$touch_max" "$dir/$name"
        touch_paths+=("voices/c$c/$name")
    done
    unset -n lines

    make_clip "$c" "${rate[$c]}" "${birthday[$c]}" "$birthday_max" "$dir/c${c}_birthday.ogg"

    {
        printf '    {\n'
        printf '      "time": [\n'
        for i in "${!time_paths[@]}"; do
            sep=","; ((i == ${#time_paths[@]} - 1)) && sep=""
            printf '        "%s"%s\n' "${time_paths[$i]}" "$sep"
        done
        printf '      ],\n      "alarm": [\n'
        for i in "${!alarm_paths[@]}"; do
            sep=","; ((i == ${#alarm_paths[@]} - 1)) && sep=""
            printf '        "%s"%s\n' "${alarm_paths[$i]}" "$sep"
        done
        printf '      ],\n      "touch": [\n'
        for i in "${!touch_paths[@]}"; do
            sep=","; ((i == ${#touch_paths[@]} - 1)) && sep=""
            printf '        "%s"%s\n' "${touch_paths[$i]}" "$sep"
        done
        printf '      ],\n      "birthday": "voices/c%d/c%d_birthday.ogg"\n' "$c" "$c"
        sep=","; ((c == 3)) && sep=""
        printf '    }%s\n' "$sep"
    } >>"$json"
done

rm -f -- "$voices_dir"/shutter.*
make_shutter "$voices_dir/shutter.wav"
printf '  ],\n  "shutter": "voices/shutter.wav"\n}\n' >>"$json"
cp -- "$json" "$catalogue_dir/voices.json"

# ---- gaps -----------------------------------------------------------------------------------
# Silence between the end of each time clip and the start of the next one, per character. The
# closing phrase is last in every reading, so its gap is not a pause and is not held to gap_max.
printf '\ngap before the next clip (aim %.2f-%.2fs, * outside it; the run fails above %.2fs)\n' \
    "$breath_low" "$breath_high" "$gap_max"
printf '%-4s %5s   %-7s %-7s %-7s %-7s\n' slot wait c0 c1 c2 c3
too_wide=()
last=$((${#time_wait[@]} - 1))
for i in "${!time_wait[@]}"; do
    line="$(printf '%-4s %5.2f ' "$i" "${time_wait[$i]}")"
    for c in 0 1 2 3; do
        f="$(printf '%s/c%d/c%d_time_%02d.ogg' "$voices_dir" "$c" "$c" "$i")"
        gap="$(awk -v w="${time_wait[$i]}" -v d="$(soxi -D "$f")" 'BEGIN { printf "%.3f", w - d }')"
        mark=" "
        if ((i != last)) && { gt "$breath_low" "$gap" || gt "$gap" "$breath_high"; }; then mark="*"; fi
        line+="$(printf '  %5.3f%s' "$gap" "$mark")"
        if ((i != last)) && gt "$gap" "$gap_max"; then
            too_wide+=("${f##*/} leaves ${gap}s before the next clip")
        fi
    done
    ((i != last)) || line+="  (end of the reading)"
    printf '%s\n' "$line"
done
if ((${#too_wide[@]} > 0)); then
    printf 'make-voices: %s\n' "${too_wide[@]}" >&2
    exit 1
fi

# ---- summary --------------------------------------------------------------------------------
printf '%-4s %6s %10s %10s %10s %10s\n' char clips "mean s" "max s" "max pk dB" "mean rms dB"
for c in 0 1 2 3; do
    for f in "$voices_dir/c$c"/*.ogg; do
        printf '%s %s %s\n' "$(soxi -D "$f")" "$(stat_of "$f" "Pk lev dB")" "$(stat_of "$f" "RMS lev dB")"
    done | awk -v c="c$c" '
        { n++; d += $1; if ($1 > md) md = $1; if (n == 1 || $2 > pk) pk = $2; r += $3 }
        END { printf "%-4s %6d %10.3f %10.3f %10.2f %10.2f\n", c, n, d / n, md, pk, r / n }'
done
printf 'shutter: %ss, peak %s dB\n' "$(soxi -D "$voices_dir/shutter.wav")" "$(stat_of "$voices_dir/shutter.wav" "Pk lev dB")"
du -sh -- "$voices_dir" | awk '{ print "voices total: " $1 }'
