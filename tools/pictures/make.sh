#!/usr/bin/env bash
# Makes the picture set of the people for one build of the app: both bodies plain and in two outfits from three
# sides, faces and hands close up, every creator slider at 0 and 1 on both races and the levels of detail, joined
# into a few labelled contact sheets.
#
#   tools/pictures/make.sh BUILD_OUTPUT/Kelo.Desktop.dll OUT_DIR
#
# Needs xvfb-run and ImageMagick's montage. JOBS=N sets how many renders run at once (default: the processors, at
# most 8). The run uses its own temporary cache and data folders, so it never reads or changes the user's saves,
# session or body cache. The bodies and garments are made and cached first (the plain bodies by the creator run
# that writes the codes, each outfit's garments by its front render), so the rest of the renders only read them.
set -euo pipefail

if [[ $# -ne 2 ]]; then
    echo "usage: $0 BUILD_OUTPUT/Kelo.Desktop.dll OUT_DIR" >&2
    exit 2
fi
dll=$(realpath -e "$1") || { echo "$0: no such build output: $1" >&2; exit 2; }
mkdir -p "$2"
out=$(realpath "$2")
here=$(dirname "$(realpath "$0")")
for tool in xvfb-run montage dotnet; do
    command -v "$tool" >/dev/null || { echo "$0: $tool is not installed" >&2; exit 2; }
done
cpus=$(nproc)
jobs=${JOBS:-$((cpus < 8 ? cpus : 8))}

work=$(mktemp -d "${TMPDIR:-/tmp}/kelo-pictures.XXXXXX")
keep_work=0
cleanup() { if [[ $keep_work == 0 ]]; then rm -rf "$work"; else echo "logs kept in $work" >&2; fi; }
trap cleanup EXIT
export XDG_CACHE_HOME="$work/cache" XDG_DATA_HOME="$work/data"
mkdir -p "$XDG_CACHE_HOME" "$XDG_DATA_HOME" "$work/shots" "$work/logs"
started=$(date +%s)

# The version line ends in the commit the build was made from; the sheets carry its first seven characters.
version=$(dotnet "$dll" --version)
build=${version##*+}
build=${build:0:7}
echo "Pictures of build $build into $out, $jobs at a time"

# xvfb-run -a picks a free display by looking for lock files, so two runs starting together can pick the same
# one and the second fails before the app starts; such a run is tried again. The screen is larger than any
# picture asked for, so no window is cut to fit it.
app_on_screen() {
    local log=$1; shift
    local attempt
    for attempt in 1 2 3; do
        if xvfb-run -a -s "-screen 0 2000x1200x24" dotnet "$dll" "$@" >"$log" 2>&1; then return 0; fi
        grep -q "already active\|Cannot establish any listening sockets\|xvfb-run: error" "$log" || return 1
        sleep "0.$RANDOM"
    done
    return 1
}

# The creator's own codes for a plain man and woman, so every DNA value this build knows is in them at its default.
cat >"$work/codes.kelo" <<EOF
code $work/man.code
click Female
wait 5
code $work/woman.code
EOF
if ! dotnet "$dll" run --headless --scene creator --script "$work/codes.kelo" >"$work/logs/codes.log" 2>&1; then
    keep_work=1
    echo "$0: the creator did not write its codes:" >&2
    tail -n 5 "$work/logs/codes.log" >&2
    exit 1
fi
plain_man=$(<"$work/man.code")
plain_woman=$(<"$work/woman.code")

# plain_code RACE: the default code of that race.
plain_code() {
    case $1 in
        HumanMaleDCS) printf '%s' "$plain_man" ;;
        HumanFemaleDCS) printf '%s' "$plain_woman" ;;
        *) echo "$0: no plain code for race $1" >&2; return 1 ;;
    esac
}

# with_dna CODE NAME FIXED: CODE with the DNA value NAME set to FIXED (the value times 10000, written in hex as
# codes hold it). A name the code does not hold is an error: the slider would otherwise be pictured unchanged.
with_dna() {
    local code=$1 name=$2 fixed=$3 hex changed
    hex=$(printf '%X' "$fixed")
    changed=$(printf '%s' "$code" | sed -E "s/([:;])$name=[0-9A-Fa-f]+;/\\1$name=$hex;/")
    if [[ $changed == "$code" && $code != *"$name=$hex;"* ]]; then
        echo "$0: the code has no DNA value $name" >&2
        return 1
    fi
    printf '%s' "$changed"
}

# with_wardrobe CODE RECIPES: CODE wearing the comma-separated RECIPES instead of what it wore.
with_wardrobe() { printf '%s' "$1" | sed -E "s/\\|W:[^|]*\\|/|W:$2,|/"; }

# Builds that frame each hand on its own say so in the render command's help; older ones only frame both.
hand_views=0
if dotnet "$dll" render --help 2>/dev/null | grep -q 'left-hand'; then hand_views=1; fi

# The job list: one line a run, fields split by tabs. "render NAME VIEW SIZE CODE" or "levels".
joblist="$work/jobs.tsv"
: >"$joblist"
views=(front side three-quarter)
body_size=420x640
for race in HumanMaleDCS HumanFemaleDCS; do
    code=$(plain_code $race)
    for view in "${views[@]}"; do printf 'render\tplain-%s-%s\t%s\t%s\t%s\n' $race "$view" "$view" $body_size "$code" >>"$joblist"; done
    printf 'render\tface-%s\tface\t800x800\t%s\n' $race "$code" >>"$joblist"
    if [[ $hand_views == 1 ]]; then
        for hand in left right; do printf 'render\thand-%s-%s\t%s-hand\t400x480\t%s\n' $race $hand $hand "$code" >>"$joblist"; done
    else
        # A build without a view for each hand: its hands view frames both with the hips between them, so each
        # hand is cut out of a large picture.
        printf 'render\thands-%s\thands\t1920x1080\t%s\n' $race "$code" >>"$joblist"
    fi
    while IFS='|' read -r label dna view; do
        [[ -z $label || $label == \#* ]] && continue
        for value in 0 1; do
            slider_code=$(with_dna "$code" "$dna" $((value * 10000)))
            printf 'render\tslider-%s-%s-%s\t%s\t240x360\t%s\n' $race "$dna" $value "$view" "$slider_code" >>"$joblist"
        done
    done <"$here/sliders.txt"
done
outfit_lines=()
while IFS='|' read -r name race recipes; do
    [[ -z $name || $name == \#* ]] && continue
    outfit_lines+=("$name|$race")
    code=$(with_wardrobe "$(plain_code "$race")" "$recipes")
    for view in "${views[@]}"; do printf 'render\toutfit-%s-%s-%s\t%s\t%s\t%s\n' "$race" "$name" "$view" "$view" $body_size "$code" >>"$joblist"; done
done <"$here/outfits.txt"
printf 'levels\n' >>"$joblist"

# run_job LINE: one render or the creator's levels run. Prints the job's name when it fails.
run_job() {
    local kind name view size code
    IFS=$'\t' read -r kind name view size code <<<"$1"
    case $kind in
        render)
            app_on_screen "$work/logs/$name.log" render --avatar "$code" --view "$view" --size "$size" --out "$work/shots/$name.png" \
                || { echo "FAILED $name"; return 1; } ;;
        levels)
            # A creator with groups needs its Camera group opened; one without them takes the flat script.
            mkdir -p "$work/shots/levels"
            (cd "$work/shots/levels" && { app_on_screen "$work/logs/levels.log" run --scene creator --size 1280x800 --avatar "$plain_woman" --script "$here/levels.kelo" \
                || app_on_screen "$work/logs/levels-flat.log" run --scene creator --size 1280x800 --avatar "$plain_woman" --script "$here/levels-flat.kelo"; }) \
                || { echo "FAILED levels"; return 1; }
            if [[ -f $work/logs/levels-flat.log ]]; then echo "levels: the creator has no groups; the flat script made them" >&2; fi
            ;;
    esac
}
export -f run_job app_on_screen
export dll work plain_woman here

# The front renders make and cache every outfit's garments before the rest start, so the other renders read
# them instead of each making them again.
warm=$(grep -P '^render\t(plain-[^\t]*-front|outfit-[^\t]*-front)\t' "$joblist")
rest=$(grep -vP '^render\t(plain-[^\t]*-front|outfit-[^\t]*-front)\t' "$joblist")
failed=$( { printf '%s\n' "$warm" | xargs -d '\n' -P "$jobs" -I{} bash -c 'run_job "$1"' _ {};
            printf '%s\n' "$rest" | xargs -d '\n' -P "$jobs" -I{} bash -c 'run_job "$1"' _ {}; } || true)
echo "Rendered $(find "$work/shots" -name '*.png' | wc -l) pictures in $(( $(date +%s) - started )) s"
if [[ -n $failed ]]; then
    keep_work=1
    echo "$0: these runs failed (the last line each wrote):" >&2
    while read -r _ name; do
        printf '  %s: %s\n' "$name" "$(tail -n 1 "$work/logs/$name.log" 2>/dev/null)" >&2
    done <<<"$failed"
    exit 1
fi

# sheet FILE TITLE COLUMNS TILE_SIZE then LABEL PICTURE pairs: one contact sheet, JPEG at quality 85.
sheet() {
    local file=$1 title=$2 columns=$3 tile=$4; shift 4
    local args=()
    while [[ $# -gt 0 ]]; do args+=(-label "$1" "$2"); shift 2; done
    montage -font DejaVu-Sans -pointsize 16 -background white -title "$title — build $build" \
        "${args[@]}" -tile "${columns}x" -geometry "$tile+4+4" -quality 85 "$out/$file"
}

shot() { printf '%s/shots/%s.png' "$work" "$1"; }
race_name() { [[ $1 == HumanMaleDCS ]] && echo Man || echo Woman; }

plain=()
for race in HumanMaleDCS HumanFemaleDCS; do
    for view in "${views[@]}"; do plain+=("$(race_name $race), $view" "$(shot "plain-$race-$view")"); done
done
sheet bodies-plain.jpg "Both bodies, plain" 3 $body_size "${plain[@]}"

outfits=()
for line in "${outfit_lines[@]}"; do
    name=${line%%|*} race=${line##*|}
    for view in "${views[@]}"; do outfits+=("$(race_name "$race"), $name, $view" "$(shot "outfit-$race-$name-$view")"); done
done
sheet bodies-outfits.jpg "Both bodies in two outfits" 6 $body_size "${outfits[@]}"

# Faces above, the four hands below: two rows of different tile sizes, joined unscaled.
montage -font DejaVu-Sans -pointsize 16 -background white \
    -label "Man, face" "$(shot face-HumanMaleDCS)" -label "Woman, face" "$(shot face-HumanFemaleDCS)" \
    -tile 2x -geometry 800x800+4+4 "$work/faces-row.png"
if [[ $hand_views == 1 ]]; then
    right_man=$(shot hand-HumanMaleDCS-right) left_man=$(shot hand-HumanMaleDCS-left)
    right_woman=$(shot hand-HumanFemaleDCS-right) left_woman=$(shot hand-HumanFemaleDCS-left)
else
    # Where the old hands view puts each hand in a 1920x1080 picture (the avatar's right hand on the left).
    cut_right='[400x480+60+280]' cut_left='[400x480+1460+280]'
    right_man=$(shot hands-HumanMaleDCS)$cut_right left_man=$(shot hands-HumanMaleDCS)$cut_left
    right_woman=$(shot hands-HumanFemaleDCS)$cut_right left_woman=$(shot hands-HumanFemaleDCS)$cut_left
fi
montage -font DejaVu-Sans -pointsize 16 -background white \
    -label "Man, right hand" "$right_man" -label "Man, left hand" "$left_man" \
    -label "Woman, right hand" "$right_woman" -label "Woman, left hand" "$left_woman" \
    -tile 4x -geometry 400x480+4+4 "$work/hands-row.png"
montage -font DejaVu-Sans -pointsize 16 -background white -title "Faces and hands — build $build" \
    "$work/faces-row.png" "$work/hands-row.png" -tile 1x -geometry +0+0 -quality 85 "$out/faces-hands.jpg"

for race in HumanMaleDCS HumanFemaleDCS; do
    sliders=()
    while IFS='|' read -r label dna view; do
        [[ -z $label || $label == \#* ]] && continue
        for value in 0 1; do sliders+=("$label $value" "$(shot "slider-$race-$dna-$value")"); done
    done <"$here/sliders.txt"
    lower=$(race_name $race)
    sheet "sliders-${lower,,}.jpg" "$lower: each creator slider at 0 and at 1" 8 240x360 "${sliders[@]}"
done

# The creator's view of the woman, cut to her figure (the side panel and most of the sky left out).
levels=()
for level in 0 1 2 3; do levels+=("Detail $level" "$work/shots/levels/level-$level.png[440x620+540+100]"); done
sheet levels.jpg "Woman at each level of detail (creator, Detail drop-down)" 4 440x620 "${levels[@]}"

{
    echo "# The codes of build $build's pictures, one a line: picture name, then its code."
    grep '^render' "$joblist" | cut -f2,5 | sed 's/\t/ /'
} >"$out/codes.txt"

echo "Sheets in $out ($(du -sh "$out" | cut -f1)) after $(( $(date +%s) - started )) s:"
ls -1 "$out"
